using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Players;
using Catchfire.Tests.Support;
using Catchfire.Host.Rendering;
using Catchfire.Host.Text;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Catchfire.Stage;

namespace Catchfire.Tests.Platform;

/// <summary>
/// Once the practice room has warmed up (buffers grown to the scene, the gun fired, an enemy
/// killed), a frame allocates nothing unless it makes something: behaviours, physics and
/// animation, then the renderer's work short of raylib: the world's and the screen's draw lists,
/// and each label's lines as the font is given them. A copy of a template that pools reuses a
/// destroyed one, so once the pools hold enough, even a frame full of new bullets and catches
/// allocates nothing; other copies allocate by design, so those frames are left out of the first test.
/// The same holds on a normal stage of the game itself, its enemies and devices shooting, once
/// its pools have grown to the fight: only a frame that makes a copy anew allocates.
/// </summary>
[Collection(WorldCollection.Name)]
public class FrameAllocationTests
{
    [Fact]
    public void A_warmed_up_frame_of_the_practice_room_allocates_nothing_unless_it_makes_something()
    {
        // Code still running unoptimised allocates what the optimised code keeps on the stack,
        // and when it is optimised depends on how busy the compiler is with the other tests. So a
        // first run only warms up; a frame that allocates in the measured run counts as a fault
        // when it allocates again in a run after a pause, once the compiler has caught up.
        PlayPracticeRoom();
        var (faults, quiet, labelled) = PlayPracticeRoom();
        if (faults.Count > 0)
        {
            Thread.Sleep(1000);
            (faults, quiet, labelled) = PlayPracticeRoom();
        }
        Assert.True(faults.Count == 0, $"{faults.Count} frames that made nothing allocated: {string.Join(", ", faults.Take(10))}");
        // Most frames make nothing, and the money label shows in most of them.
        Assert.True(quiet > (Frames - WarmUp) / 2, $"only {quiet} frames made nothing");
        Assert.True(labelled > quiet / 2, $"a label showed in only {labelled} of {quiet} frames");
    }

    private const int WarmUp = 300, Frames = 900;

    // The scripted run: the frames after the warm-up that made nothing and still allocated, how
    // many frames made nothing, and in how many of those a label showed.
    private static (List<string> faults, int quiet, int labelled) PlayPracticeRoom()
    {
        var session = HeadlessRunner.CreateSession(new RunOptions { Scene = "scenes/test_room.yaml", Seed = 7, Options = { ["platform"] = "pc" } });
        var script = new InputScriptPlayer(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "data", "practice-room.input")));
        var world = session.World;
        var worldList = new RenderList();
        var screenList = new RenderList();
        var text = new NativeText();
        var quiet = 0;
        var labelled = 0;
        var faults = new List<string>();
        for (var f = 0; f < Frames; f++)
        {
            script.ApplyFrame(session.Frame, session.Input);
            var made = world.ComponentsCreated;
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.RunFrame(1f / 60);
            worldList.BuildWorld(world, world.MainCamera);
            screenList.BuildScreen(world);
            var labels = Lines(worldList, text) + Lines(screenList, text);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < WarmUp || world.ComponentsCreated != made) continue;
            quiet++;
            if (labels > 0) labelled++;
            if (bytes != 0) faults.Add($"frame {f}: {bytes} B");
        }
        return (faults, quiet, labelled);
    }

    [Fact]
    public void Bullets_streaming_into_the_player_allocate_nothing_once_the_pools_are_warm()
    {
        // As above: a first run warms the code up, and bytes count when a run after a pause has them too.
        Stream();
        var (bytes, caught, copies, reused) = Stream();
        if (bytes != 0)
        {
            Thread.Sleep(1000);
            (bytes, caught, copies, reused) = Stream();
        }
        Assert.Equal(0, bytes);
        Assert.True(caught > 60, "the player caught almost nothing");
        Assert.True(copies && reused > 240, "the frames made too few copies");
    }

    // 300 frames of 500 bullets streaming into a full gun, then 120 measured: the bytes they
    // allocated, the bullets caught, whether components were made and how many copies were reused.
    private static (long bytes, int caught, bool copies, long reused) Stream()
    {
        var session = HeadlessRunner.CreateSession(new RunOptions { Scene = "scenes/test_room.yaml", Seed = 1 });
        var world = session.World;
        var bullet = session.Content.Template("bullet");
        var player = world.FindWithTag("Player")!;
        session.RunFrame(1f / 60);
        // The turrets are switched off, so the stream below is the only source; the gun is full,
        // so every frame catches alike (effect, sound, hand) without growing the gauge.
        foreach (var e in Enemy.enemies.ToArray()) e.Entity.SetActive(false);
        PeaceMaker.instance!.maxBullets = 40;
        PeaceMaker.instance.SetBulletDirect(40);
        var random = new GameRandom(7);
        void Frame()
        {
            var centre = new Vector2(player.Position.X, player.Position.Y);
            while (Bullet.bullets.Count < 500)
            {
                var angle = random.Range(0f, MathF.Tau);
                var at = centre + random.Range(40f, 180f) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var b = world.Copy(bullet, new Vector3(at, 0), Quaternion.Identity).GetComponent<Bullet>()!;
                b.Shot(angle * 180 / MathF.PI + 180 + random.Range(-15f, 15f));
            }
            session.RunFrame(1f / 60);
        }
        for (var f = 0; f < 300; f++) Frame();

        var (made, caught, reused) = (world.ComponentsCreated, world.Log.Count("addedBullet"), world.ReusedCopies);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 120; f++) Frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, world.Log.Count("addedBullet") - caught, world.ComponentsCreated > made, world.ReusedCopies - reused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_normal_stage_held_full_of_bullets_allocates_nothing_in_frames_that_make_no_fresh_copy(bool walkAndShoot)
    {
        // As above: a first run warms the code up, and bytes count when a run after a pause has them too.
        HoldStage(walkAndShoot);
        var held = HoldStage(walkAndShoot);
        if (held.faults.Count > 0)
        {
            Thread.Sleep(1000);
            held = HoldStage(walkAndShoot);
        }
        var (faults, quiet, caught, reused, shots, meter) = held;
        Assert.True(faults.Count == 0, $"{faults.Count} frames that made no fresh copy allocated: {string.Join(", ", faults.Take(10))}");
        // Once the pools hold what the fight needs, nearly every frame takes its copies from them.
        Assert.True(quiet > HeldFrames * 9 / 10, $"only {quiet} of {HeldFrames} frames made no fresh copy");
        Assert.True(reused > HeldFrames, $"the frames reused only {reused} copies");
        // Standing, the gun catches; walking, the distance meter shows a new number in most frames,
        // and every hit of the gun pays money into the labels and hands the enemy its hit.
        if (walkAndShoot) Assert.True(shots > 10 && meter > HeldFrames / 2, $"the gun hit {shots} times and the meter changed {meter} times");
        else Assert.True(caught > 100, $"the frames caught only {caught} bullets");
    }

    private const int HeldWarmUp = 300, HeldFrames = 300, Volley = 5;
    private const float Lane = -40;

    // The game's stage_hall from its start, 500 bullets kept streaming into a player with a full
    // gun while the stage's enemies and drippers shoot too; the player stands, or walks to and fro
    // and fires, turning the bullets back. After a warm-up: the frames that made no fresh copy and
    // still allocated, how many made none, the bullets caught, the copies reused, the gun's hits
    // and the distance meter's changes of text.
    private static (List<string> faults, int quiet, int caught, long reused, int shots, int meter) HoldStage(bool walkAndShoot)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("finishedTutorial", 3);
        var run = GameRun.Game(store);
        var world = run.World;
        run.Frame();
        StageMaker.instance!.MakeStage(run.Session.Content.Template("stage_hall"));
        run.StartRun();
        Assert.Equal("stage_hall", StageMaker.instance.stageInstance!.Name);
        PeaceMaker.instance!.maxBullets = 40;
        // A readied gun leaves the player open, so the one who fires turns every bullet back, and
        // carries few bullets, which keeps the walk quick.
        PeaceMaker.instance.SetBulletDirect(walkAndShoot ? Volley : 40);
        run.Player.trueReflect = walkAndShoot;
        var bullet = run.Session.Content.Template("bullet");
        var random = new GameRandom(7);
        var meterLabel = world.FindByName("Distance")!.GetComponent<TextLabel>()!;
        var faults = new List<string>();
        var quiet = 0;
        var (caught, reused, shots, meter) = (0, 0L, 0, 0);
        for (var f = 0; f < HeldWarmUp + HeldFrames; f++)
        {
            if (f == HeldWarmUp) (caught, reused, shots) = (world.Log.Count("addedBullet"), world.ReusedCopies, world.Log.Count("shot"));
            if (walkAndShoot) Steer(run, f);
            var shown = meterLabel.text;
            var fresh = world.FreshCopies;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var centre = new Vector2(run.Player.Position.X, run.Player.Position.Y);
            while (Bullet.bullets.Count < 500)
            {
                var angle = random.Range(0f, MathF.Tau);
                var at = centre + random.Range(40f, 240f) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                world.Copy(bullet, new Vector3(at, 0), Quaternion.Identity).GetComponent<Bullet>()!.Shot(angle * 180 / MathF.PI + 180 + random.Range(-15f, 15f));
            }
            run.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < HeldWarmUp) continue;
            if (!ReferenceEquals(shown, meterLabel.text)) meter++;
            if (world.FreshCopies != fresh) continue;
            quiet++;
            if (bytes != 0) faults.Add($"frame {f}: {bytes} B");
        }
        Assert.Equal(GameManager.Phase.playing, GameManager.phase);
        return (faults, quiet, world.Log.Count("addedBullet") - caught, world.ReusedCopies - reused, world.Log.Count("shot") - shots, meter);
    }

    // Three seconds right, one second left (on to the enemies, and back over numbers the meter
    // showed before) in the lane below the hall's boxes, and the fire key tapped every half second
    // with the gun filled again (turned bullets are not caught).
    private static void Steer(GameRun run, int frame)
    {
        if (run.Player.Position.Y > Lane) run.Press(Key.Down);
        else run.Release(Key.Down);
        if (frame % 240 == 0) { run.Release(Key.Left); run.Press(Key.Right); }
        if (frame % 240 == 180) { run.Release(Key.Right); run.Press(Key.Left); }
        if (frame % 30 == 0 && PeaceMaker.instance!.state == PeaceMaker.State.idle)
        {
            PeaceMaker.instance.SetBulletDirect(Volley);
            run.Press(Key.Space);
        }
        if (frame % 30 == 1) run.Release(Key.Space);
    }

    // The lines of the list's labels, each encoded for raylib as the renderer draws them.
    private static int Lines(RenderList list, NativeText text)
    {
        var n = 0;
        foreach (var item in list.Items)
        {
            if (item is not TextLabel label) continue;
            foreach (var line in new TextLines(label.text))
            {
                text.Of(line);
                n++;
            }
        }
        return n;
    }
}
