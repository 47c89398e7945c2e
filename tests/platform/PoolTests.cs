using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>
/// Copies of a pooled template are reused after their destruction, and nothing shows it: the
/// same runs with pools and without reach the same state through the same hooks.
/// </summary>
[Collection(WorldCollection.Name)]
public class PoolTests
{
    private const string Content = """
        templates:
          shot:
            pool: true
            components:
              - Rigidbody2D: { bodyType: kinematic, gravityScale: 0 }
              - CircleCollider2D: { radius: 2, isTrigger: true }
              - HookRecorder: { label: shot }
              - Wear: { marks: [7], heat: 0.5, part: "@Tail" }
            children:
              - name: Tail
                position: [1, 0]
                components: [ { HookRecorder: { label: tail, enabled: false } } ]
        scene:
          - name: Catcher
            components:
              - CircleCollider2D: { radius: 5, isTrigger: true }
              - TriggerLog: { label: catcher, destroyOther: true }
          - name: Rack
            position: [100, 0]
        """;

    [Fact]
    public void Pooled_copies_live_through_the_same_hooks_and_states_as_fresh_ones()
    {
        var fresh = PlayShots(pooling: false);
        var pooled = PlayShots(pooling: true);
        Assert.Equal(0, fresh.reused);
        Assert.True(pooled.reused > 10, $"only {pooled.reused} copies were reused");
        Assert.Equal(fresh.hooks, pooled.hooks);
        Assert.Equal(fresh.triggers, pooled.triggers);
        Assert.Equal(fresh.hash, pooled.hash);
    }

    // A shot a frame: most at the catcher, which destroys them in its trigger hook, some on the
    // rack (out of reach, destroyed by hand), one given an extra child so that it no longer
    // matches its template, and a hash of the world after each frame.
    private static (long reused, List<string> hooks, List<string> triggers, List<ulong> hash) PlayShots(bool pooling)
    {
        var lib = TestContent.Load(("c.yaml", Content));
        var world = new World(3, lib) { Pooling = pooling };
        world.LoadScene(lib.Scene("c.yaml"));
        var rack = world.FindByName("Rack")!;
        var template = lib.Template("shot");
        var hashes = new List<ulong>();
        Entity? onRack = null;
        for (var f = 0; f < 40; f++)
        {
            if (f % 5 == 4)
            {
                world.Destroy(onRack);
                onRack = world.Copy(template, rack);
            }
            else
            {
                var shot = world.Copy(template, new Vector3(f % 3, 0, 0), Quaternion.Identity);
                if (f == 6) world.CreateEntity("Extra", shot);
            }
            world.Step(1 / 60f);
            hashes.Add(StateHasher.Hash(world));
        }
        return (world.ReusedCopies, HookRecorder.log.ToList(), TriggerLog.log.ToList(), hashes);
    }

    [Fact]
    public void A_seeded_run_of_the_practice_room_is_the_same_with_and_without_pools()
    {
        var (fresh, freshReused) = PracticeRoom(pooling: false);
        var (pooled, reused) = PracticeRoom(pooling: true);
        Assert.Equal(0, freshReused);
        Assert.True(reused > 100, $"only {reused} copies were reused");
        Assert.Equal(fresh, pooled);
    }

    private static (string summary, long reused) PracticeRoom(bool pooling)
    {
        var session = HeadlessRunner.CreateSession(new RunOptions { Scene = "scenes/test_room.yaml", Seed = 7, Options = { ["platform"] = "pc" } });
        session.World.Pooling = pooling;
        var script = new InputScriptPlayer(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "data", "practice-room.input")));
        for (var f = 0; f < 900; f++)
        {
            script.ApplyFrame(session.Frame, session.Input);
            session.RunFrame(1 / 60f);
        }
        return (HeadlessRunner.Summarize(session.World).ToString(), session.World.ReusedCopies);
    }
}
