using System.Diagnostics;
using Catchfire.Enemies;
using Catchfire.Host;
using Catchfire.Host.Rendering;
using Catchfire.Host.Text;
using Catchfire.Host.UI;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Rendering;
using Raylib_cs;

namespace Catchfire.Bench;

/// <summary>
/// The desktop program's frame drawing the busiest normal stage of the shipped content mid-fight
/// (the stage whose frame hands raylib the most quads, reached by the bot and held at 2,000 live
/// enemy bullets, then held still) into a 1280×720 window, against a bare Raylib-cs loop that
/// draws the same picture with plain raylib calls (<see cref="BareStageFrame"/>). Both are timed
/// in turns, whole frames (the swap included) and the part up to the swap (the render list
/// built and every draw call issued, before EndDrawing hands the frame to the driver). Needs a
/// display (run under xvfb-run -a). "stagedraw game N" or "stagedraw bare N" draws N frames of
/// one contender and times nothing, for profilers.
/// </summary>
public static class StageDrawBench
{
    private const int WindowWidth = 1280, WindowHeight = 720, Live = 2000;

    // Frames the fight runs at the live count before it is held still.
    private const int Settle = 120;

    public static int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("stagedraw: needs a display; run it as: xvfb-run -a dotnet run -c Release --project bench -- stagedraw");
            return 0;
        }
        var quick = args.Contains("--quick");
        var at = Array.IndexOf(args, "--stage");
        var stage = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
        var only = args.Where((a, i) => a != "--quick" && i != at && i != at + 1).ToArray();
        var content = HeadlessRunner.LoadContent(new RunOptions()).content;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowWidth, WindowHeight, "stage draw bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("stagedraw: the window did not open");
        try
        {
            using var log = new GameLog(null, Console.Out);
            using var font = GameFont.Upload(GameFont.Rasterise(GameFont.Read(), content.Strings.Concat(PauseMenu.FilledIn)), log);
            using var renderer = new SceneRenderer(log) { Font = font };
            renderer.Warm(Viewport.ReferenceWidth, Viewport.ReferenceHeight);
            var stages = StageFight.NormalStages(content);
            if (stage is not null && !stages.Contains(stage))
            {
                Console.Error.WriteLine($"stagedraw: no normal stage named '{stage}' (one of: {string.Join(", ", stages)})");
                return 2;
            }
            stage ??= Busiest(content, stages, font);

            var fight = new StageFight(content, Live, stage);
            for (var i = 0; i < Settle; i++) fight.Frame();
            fight.TopUp();
            if (Bullet.bullets.Count < Live)
            {
                Console.Error.WriteLine($"stagedraw: {fight.StageName} holds {Bullet.bullets.Count} enemy bullets, not {Live:N0} (no enemy of the stage has a bullet to copy)");
                return 1;
            }
            var world = fight.World;
            // The desktop program's frame as its loop draws it with no menu or overlay open, up to the swap.
            var game = new IssueClock(() =>
            {
                renderer.Prepare(world, WindowWidth, WindowHeight, pixelPerfect: false);
                Raylib.BeginDrawing();
                renderer.Compose(WindowWidth, WindowHeight);
                renderer.Present(WindowWidth, WindowHeight);
            });
            using var bare = new BareStageFrame(world, font, WindowWidth, WindowHeight);
            var bareFrame = new IssueClock(bare.Issue);

            if (only.Length == 2 && only[0] is "game" or "bare" && int.TryParse(only[1], out var frames))
            {
                var frame = only[0] == "game" ? game : bareFrame;
                for (var i = 0; i < frames; i++) frame.Frame();
                return 0;
            }

            Console.WriteLine($"stage draw: {fight.StageName} mid-fight, {Bullet.bullets.Count:N0} live enemy bullets, held still; {WindowWidth}×{WindowHeight} window, the 640×360 target scaled ×2");
            Console.WriteLine($"  each frame draws {bare.Tally.Quads:N0} quads: {bare.Tally}");
            Console.WriteLine($"  the two pictures: {Compare(game.Issue, bare.Issue)}");

            var timed = Measure.Interleaved([
                Measure.Prepare("game", () => game.Frame, 60),
                Measure.Prepare("bare", () => bareFrame.Frame, 60),
            ], [() => game.Ticks, () => bareFrame.Ticks], quick ? 5 : 31);
            var ((g, b), (gi, bi)) = ((timed.whole[0], timed.whole[1]), (timed.part[0], timed.part[1]));
            Console.WriteLine($"  {"",-28} {"frame µs",10} {"to the swap µs",15} {"B/frame",9}");
            Console.WriteLine($"  {"game (the host's frame)",-28} {g.medianMicros,10:F1} {gi.medianMicros,15:F1} {g.bytesPerOp,9:F1}");
            Console.WriteLine($"  {"bare Raylib-cs loop",-28} {b.medianMicros,10:F1} {bi.medianMicros,15:F1} {b.bytesPerOp,9:F1}");
            Console.WriteLine($"  (a) whole frame, game ÷ bare:            {Measure.MedianRatio(g, b),6:F3}  (target at most 1.25)");
            Console.WriteLine($"  (b) draw calls to the swap, game ÷ bare: {Measure.MedianRatio(gi, bi),6:F3}  (target at most 1.5)");
            Console.WriteLine("  ratios: the median over the rounds of the game's time over the bare loop's in the same round");
            if (quick) Console.WriteLine("  --quick: a few rounds only, to see that it runs; the figures mean little");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The normal stage whose frame in the lobby, right after it is built, hands raylib the most quads.</summary>
    private static string Busiest(ContentLibrary content, IReadOnlyList<string> stages, GameFont font)
    {
        var counts = new List<(string name, int quads)>();
        foreach (var name in stages)
        {
            using var frame = new BareStageFrame(StageFight.InLobby(content, name), font, WindowWidth, WindowHeight);
            counts.Add((name, frame.Tally.Quads));
        }
        Console.WriteLine($"quads per frame in the lobby with each stage built: {string.Join(", ", counts.Select(c => $"{c.name} {c.quads:N0}"))}");
        return counts.MaxBy(c => c.quads).name;
    }

    /// <summary>How far apart the window's pictures of two frames are (each drawn up to the swap, read back, then shown).</summary>
    private static string Compare(Action first, Action second)
    {
        var (a, b) = (Picture(first), Picture(second));
        try
        {
            unsafe
            {
                var pa = (byte*)a.Data;
                var pb = (byte*)b.Data;
                var n = a.Width * a.Height;
                int differ = 0, far = 0;
                for (var i = 0; i < n; i++)
                {
                    var most = 0;
                    for (var c = 0; c < 3; c++) most = Math.Max(most, Math.Abs(pa[i * 4 + c] - pb[i * 4 + c]));
                    if (most > 0) differ++;
                    if (most > 32) far++;
                }
                return $"{differ:N0} of {n:N0} pixels differ, {far:N0} by more than 32 in a channel";
            }
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private static Image Picture(Action issue)
    {
        issue();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    /// <summary>A frame issued up to the swap and timed there, then swapped.</summary>
    private sealed class IssueClock(Action issue)
    {
        public long Ticks;

        public void Issue() => issue();

        public void Frame()
        {
            var start = Stopwatch.GetTimestamp();
            issue();
            Ticks += Stopwatch.GetTimestamp() - start;
            Raylib.EndDrawing();
        }
    }
}
