using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Bench;

/// <summary>A float field for curves to drive, as the game's positioners and sequences have.</summary>
public sealed class BenchProgress : Behaviour
{
    public float progress;
    public int ticks;

    public void Tick() => ticks++;
}

/// <summary>
/// Advancing 1,000 animators in one frame: each runs a walk cycle (sprite frame, a bob, a colour
/// curve and a behaviour's float on a child) with a speed parameter, and an event per pass.
/// </summary>
public static class AnimationBench
{
    private const string Content = """
        sprites:
          dot: { frames: ["x", "x", "x", "x"], palette: { x: "#ffffff" } }
        animations:
          clips:
            walk:
              loop: true
              curves:
                - { path: Body, property: SpriteRenderer.frame, frames: [0, 1, 2, 3], fps: 8 }
                - { path: Body, property: position.y, interpolation: constant, frames: [0, 1, 0, 1], fps: 8 }
                - { path: Body, property: SpriteRenderer.color, keys: { 0: "#ffffff", 0.25: "#ff8080", 0.5: "#ffffff" } }
                - { path: Body, property: BenchProgress.progress, keys: { 0: 0, 0.5: 1 } }
              events: [ { time: 0.25, path: Body, call: BenchProgress.Tick } ]
            idle:
              loop: true
              curves: [ { path: Body, property: SpriteRenderer.frame, keys: { 0: 0, 1: 1 } } ]
          controllers:
            walker:
              parameters: { moving: { type: bool, default: true }, timeScale: { type: float, default: 1 } }
              states:
                walk: { clip: walk, speedParameter: timeScale }
                idle: { clip: idle }
              transitions:
                - { from: walk, to: idle, when: "!moving" }
                - { from: idle, to: walk, when: moving }
        templates:
          walker:
            components: [ { Animator: { controller: walker } } ]
            children: [ { name: Body, components: [ { SpriteRenderer: { sprite: dot } }, BenchProgress ] } ]
        """;

    public static void Run()
    {
        var lib = ContentLoader.LoadTexts(new[] { ("bench.yaml", Content) }, TypeCatalog.With(typeof(AnimationBench).Assembly));
        var world = new World(1, lib);
        var template = lib.Template("walker");
        for (var i = 0; i < 1000; i++) world.Copy(template);
        world.Step(1 / 60f);

        // Warm up long enough for the runtime to settle on its optimised code before timing.
        for (var i = 0; i < 2000; i++) world.Animation.Advance(1 / 60f);
        var advance = Measure.Run("advance 1,000 animators (one frame)", () => world.Animation.Advance(1 / 60f), batch: 10);
        var frame = Measure.Run("frame with 1,000 animators", () => world.Step(1 / 60f), batch: 10);
        Console.WriteLine(advance);
        Console.WriteLine(frame);
        // 1,000 animators per operation: µs per frame reads as ns per animator.
        Console.WriteLine($"{"per animator",-44} {advance.medianMicros,12:F1} ns");
    }
}
