using System.Runtime;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Players;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Autoplay;

/// <summary>
/// The bot mixed with noise: random key taps (held for up to half a second), touches with random
/// ids, phases and places, pointer moves and clicks, and now and then a new window size. It
/// watches the world as it goes: the largest entity count and registry sizes, and the managed heap
/// on returns to the lobby, the first after the warm-up against the last.
/// </summary>
public sealed class SoakInput : IAutoInput
{
    private static readonly Key[] NoiseKeys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.Escape, Key.Enter, Key.A, Key.Z };

    private readonly Random random;
    private readonly List<(long frame, Key key)> releases = new();
    private readonly long warmup;
    private long frame;
    private int width = 1280, height = 720;
    private bool wasSequence;
    private long lobbyFromStep = -1;

    /// <param name="seed">The run's seed; the noise and the bot follow from it.</param>
    /// <param name="warmup">Frames played before the first heap figure.</param>
    public SoakInput(int seed, long warmup)
    {
        random = new Random(unchecked(seed * 131 + 3));
        Bot = new AutoPlayer(seed);
        this.warmup = warmup;
    }

    public AutoPlayer Bot { get; }

    public int MaxEntities { get; private set; }
    public int MaxEnemies { get; private set; }
    public int MaxBullets { get; private set; }

    /// <summary>The largest of the other registries (interactives, shops, camera walls, time factors, language switches).</summary>
    public int MaxOtherRegistry { get; private set; }

    /// <summary>
    /// Live managed bytes (after a full compacting collection) on the first return to the lobby
    /// after the warm-up, and on the last return, each taken once a physics step has run in the
    /// lobby; 0 until measured.
    /// </summary>
    public long HeapAfterWarmup { get; private set; }
    public long HeapAtEnd { get; private set; }

    /// <summary>Returns to the lobby measured after the first one.</summary>
    public int LaterLobbies { get; private set; }

    public void BeforeFrame(World world, List<InputEvent> events)
    {
        Watch(world);
        if (frame % 60 == 0) Bot.ForgetKeys(); // the noise may have let go of a key the bot holds
        Bot.BeforeFrame(world, events);
        for (var i = releases.Count - 1; i >= 0; i--)
        {
            if (releases[i].frame > frame) continue;
            events.Add(InputEvent.KeyUp(releases[i].key));
            releases.RemoveAt(i);
        }
        if (random.Next(8) == 0)
        {
            var key = NoiseKeys[random.Next(NoiseKeys.Length)];
            events.Add(InputEvent.KeyDown(key));
            releases.Add((frame + random.Next(1, 30), key));
        }
        if (random.Next(6) == 0)
            events.Add(InputEvent.TouchAt(random.Next(6), (TouchPhase)random.Next(5), Coordinate(width), Coordinate(height)));
        if (random.Next(10) == 0) events.Add(InputEvent.PointerAt(Coordinate(width), Coordinate(height)));
        if (random.Next(30) == 0) events.Add(random.Next(2) == 0 ? InputEvent.MouseDown(MouseButton.Left) : InputEvent.MouseUp(MouseButton.Left));
        if (random.Next(400) == 0)
        {
            (width, height) = (random.Next(1, 3000), random.Next(1, 2000));
            events.Add(InputEvent.ScreenSize(width, height));
        }
        frame++;
    }

    // Mostly on the screen, sometimes a little off it, as fingers at the edge report.
    private float Coordinate(int size) => (float)(random.NextDouble() * size * 1.1 - size * 0.05);

    private void Watch(World world)
    {
        MaxEntities = Math.Max(MaxEntities, world.EntityCount);
        MaxEnemies = Math.Max(MaxEnemies, Enemy.enemies.Count);
        MaxBullets = Math.Max(MaxBullets, Bullet.bullets.Count);
        var other = Math.Max(Math.Max(Interactive.interactives.Count, Shop.shops.Count), Math.Max(CameraWall.cameraWalls.Count,
            Math.Max(TimeScaleController.timeScaleControllers.Count, SwitchActiveByLanguage.switchActiveByLanguages.Count)));
        MaxOtherRegistry = Math.Max(MaxOtherRegistry, other);
        // The heap is compared between like moments: a sequence has just left the player in a
        // lobby before a freshly built stage, and a physics step has run since, so the step's
        // lists no longer name the colliders of the stage it replaced (the first step after a
        // destruction still hands them their trigger exits). Mid-run the heap follows the
        // bullets in flight.
        var sequence = GameClearSequence.instance is { playing: true } || GameOverSequence.instance is { playing: true };
        if (wasSequence && !sequence) lobbyFromStep = world.Time.StepCount;
        if (sequence) lobbyFromStep = -1;
        else if (lobbyFromStep >= 0 && world.Time.StepCount > lobbyFromStep)
        {
            lobbyFromStep = -1;
            var heap = FullHeap();
            if (frame >= warmup && HeapAfterWarmup == 0) HeapAfterWarmup = heap;
            else if (HeapAfterWarmup != 0)
            {
                HeapAtEnd = heap;
                LaterLobbies++;
            }
        }
        wasSequence = sequence;
    }

    // Live bytes after a full, blocking, compacting collection (the large objects' heap too),
    // so neither garbage nor the free gaps between survivors count.
    private static long FullHeap()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>How the heap at the end compares with the heap after the warm-up, as a fraction (0.05 is 5 % more).</summary>
    public double HeapGrowth => HeapAfterWarmup == 0 ? 0 : (double)(HeapAtEnd - HeapAfterWarmup) / HeapAfterWarmup;

    /// <summary>The soak's figures, one line.</summary>
    public string Report() =>
        $"soak: most entities {MaxEntities}, enemies {MaxEnemies}, bullets {MaxBullets}, other registries {MaxOtherRegistry}; " +
        $"managed heap in the lobby {HeapAfterWarmup / 1024} KiB after {warmup} frames, {HeapAtEnd / 1024} KiB {LaterLobbies} lobbies later ({HeapGrowth:+0.0%;-0.0%})";
}
