using System.Numerics;
using Catchfire.Host;
using Catchfire.Host.Rendering;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;
using Raylib_cs;
using GameColor = Catchfire.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Catchfire.Bench;

/// <summary>
/// Drawing N 8×8 sprites into the 640×360 world target and that target into a 1280×720 window:
/// the game's render path (the render list built from a world, the scene renderer's quads)
/// against a bare Raylib-cs loop of DrawTexturePro calls with the same sprites at the same
/// places and angles. Both are timed in turns, whole frames each (target, window, swap). Needs a
/// display (run under xvfb-run -a). With "render game N frames" or "render raylib N frames" it
/// draws only that many frames of one contender and prints nothing timed, for profilers that
/// count work (callgrind).
/// </summary>
public static class RenderBench
{
    private const int TargetWidth = 640, TargetHeight = 360, WindowWidth = 1280, WindowHeight = 720;

    public static int Run(string[] args)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("render: needs a display; run it as: xvfb-run -a dotnet run -c Release --project bench -- render");
            return 0;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowWidth, WindowHeight, "render bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("render: the window did not open");
        try
        {
            using var log = new GameLog(null, Console.Out);
            using var renderer = new SceneRenderer(log);
            using var bare = new BareSprites();
            if (args.Length == 3)
            {
                var n = int.Parse(args[1]);
                var frame = args[0] == "game" ? GameFrame(renderer, n) : bare.Frame(n);
                for (var i = 0; i < int.Parse(args[2]); i++) frame();
                return 0;
            }
            Console.WriteLine($"{"sprites",8} {"game µs",9} {"raylib µs",10} {"÷ raylib",9} {"game B/frame",13} {"raylib B/frame",15}");
            foreach (var n in new[] { 1000, 2000, 5000 })
            {
                var timed = Measure.Interleaved([
                    Measure.Prepare("game", () => GameFrame(renderer, n), 60),
                    Measure.Prepare("raylib", () => bare.Frame(n), 60),
                ]);
                var (g, r) = (timed[0], timed[1]);
                Console.WriteLine($"{n,8} {g.medianMicros,9:F1} {r.medianMicros,10:F1} {Measure.MedianRatio(g, r),9:F3} {g.bytesPerOp,13:F1} {r.bytesPerOp,15:F1}");
            }
            Console.WriteLine("  ÷ raylib: the median over the rounds of the game's frame over the bare loop's in the same round");
            Console.WriteLine("  target: at most 1.1× the bare loop; no bytes per frame");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The sprites' places and angles (degrees), the same for both contenders.</summary>
    private static (Vector2 at, float degrees)[] Layout(int n)
    {
        var random = new GameRandom(11);
        var layout = new (Vector2, float)[n];
        for (var i = 0; i < n; i++)
            layout[i] = (new Vector2(random.Range(-316f, 316f), random.Range(-176f, 176f)), random.Range(0f, 360f));
        return layout;
    }

    private static readonly Sprite Dot = Sprite.Solid("dot", 8, 8, new GameColor(1f, 0.8f, 0.3f, 1f));

    // A world of a camera and n sprites; each frame renders it as the desktop game does.
    private static Action GameFrame(SceneRenderer renderer, int n)
    {
        var world = new World(1);
        var camera = world.CreateEntity("Camera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        foreach (var (at, degrees) in Layout(n))
        {
            var e = world.CreateEntity("Sprite");
            e.LocalPosition = new Vector3(at, 0);
            e.LocalRotation = Rotations.AboutZ(degrees);
            e.AddComponent<SpriteRenderer>().sprite = Dot;
        }
        world.Step(1 / 60f);
        return () =>
        {
            renderer.Prepare(world, WindowWidth, WindowHeight, pixelPerfect: false);
            Raylib.BeginDrawing();
            renderer.Compose(WindowWidth, WindowHeight);
            renderer.Present(WindowWidth, WindowHeight);
            Raylib.EndDrawing();
        };
    }

    /// <summary>The least a Raylib-cs program does to draw the same: one texture, one call per sprite.</summary>
    private sealed class BareSprites : IDisposable
    {
        private readonly RenderTexture2D target = Raylib.LoadRenderTexture(TargetWidth, TargetHeight);
        private readonly Texture2D texture;

        public unsafe BareSprites()
        {
            fixed (byte* data = Dot.Frame(0))
                texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = 8, Height = 8, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        }

        public Action Frame(int n)
        {
            var layout = Layout(n);
            return () =>
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(RlColor.Black);
                var source = new Rectangle(0, 0, 8, 8);
                var origin = new Vector2(4, 4);
                // The game's y-up world into the target's y-down pixels: an angle turns the other way.
                foreach (var (at, degrees) in layout)
                    Raylib.DrawTexturePro(texture, source, new Rectangle(at.X + TargetWidth / 2f, TargetHeight / 2f - at.Y, 8, 8), origin, -degrees, RlColor.White);
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.Black);
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, TargetWidth, -TargetHeight), new Rectangle(0, 0, WindowWidth, WindowHeight), Vector2.Zero, 0, RlColor.White);
                Raylib.EndDrawing();
            };
        }

        public void Dispose()
        {
            Raylib.UnloadTexture(texture);
            Raylib.UnloadRenderTexture(target);
        }
    }
}
