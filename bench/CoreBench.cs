/*
 * Times two costs of the entity world with Measure.Run: copying a small template, and stepping a
 * world filled with its copies. Both share one content library, loaded from the text held here.
 * They use separate worlds, so copies waiting to be destroyed in the first add nothing to the
 * second's frames.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Physics;
using Catchfire.Platform.Rendering;

namespace Catchfire.Bench;

/// <summary>A bullet-sized behaviour: a few fields and a per-frame step.</summary>
public sealed class BenchMover : Behaviour
{
    public Vector2 moveDirection = new(1, 0);
    public float moveSpeed = 32;
    public float deleteTime = 5;
    public Rigidbody2D? rigidbody2D;

    protected override void Update()
    {
        Entity.LocalPosition += new Vector3(moveDirection * moveSpeed * World.Time.DeltaTime, 0);
        // The crowd's 510 frames (200 warm-up, 310 timed) at 1/60 s move a copy about 272 units,
        // far short of this limit.
        if (Entity.LocalPosition.X > 10000) Entity.LocalPosition = Vector3.Zero;
    }
}

/// <summary>The engine core: copying a bullet-sized template, and a frame of 2,000 live entities.</summary>
public static class CoreBench
{
    private const string Content = """
        sprites:
          dot: { frame: "x", palette: { x: "#ffffff" } }
        templates:
          bullet:
            components:
              - SpriteRenderer: { sprite: dot, order: 3 }
              - Rigidbody2D
              - BenchMover: { rigidbody2D: "@bullet" }
        """;

    public static void Run()
    {
        var lib = ContentLoader.LoadTexts(new[] { ("bench.yaml", Content) }, TypeCatalog.With(typeof(CoreBench).Assembly));
        var template = lib.Template("bullet");

        var world = new World(1, lib);
        var copies = new List<Entity>(1000);
        var copy = Measure.Run("copy a bullet template (and destroy it)", () =>
        {
            copies.Add(world.Copy(template, new Vector3(1, 2, 0), Quaternion.Identity));
            // With 200 warm-up calls and 31 batches of 100, this clear-out lands in three timed
            // batches: it counts in the mean bytes but hardly moves the median time.
            if (copies.Count == 1000)
            {
                foreach (var c in copies) world.Destroy(c);
                copies.Clear();
                world.Step(0); // the destructions take effect at the end of a frame
            }
        });

        var crowd = new World(1, lib);
        // The fixed seed gives the same crowd on each run.
        var rng = new GameRandom(5);
        for (var i = 0; i < 2000; i++)
            crowd.Copy(template, new Vector3(rng.Range(-320f, 320f), rng.Range(-180f, 180f), 0), Quaternion.Identity);
        var frame = Measure.Run("frame with 2,000 live entities", () => crowd.Step(1 / 60f), batch: 10);

        Console.WriteLine(copy);
        Console.WriteLine(frame);
    }
}
