/*
 * Runs a StageMaker in a small world built by StageRig and checks which stage it picks, what it
 * places and what it clears away. Most tests begin with Started, which stores the tutorial
 * counter, builds the world with a fixed seed and runs one frame, after which StageMaker.instance
 * and its first stage are there to examine. Draws replays the same seed on a separate GameRandom
 * to predict the lottery. Where entities are destroyed, the tests run another frame before they
 * count what is left in the world.
 */
using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Stage;

/// <summary>
/// The tests read and change static state (StageMaker.instance, Enemy.enemies, Bullet.bullets,
/// GameManager.retrying), so they share a collection, whose tests xUnit does not run in parallel.
/// </summary>
[Collection(WorldCollection.Name)]
public class StageMakerTests
{
    /// <summary>
    /// Used for both the world and Draws, which must match. Another value must still yield, within
    /// 30 draws, every normal stage and one immediate repeat.
    /// </summary>
    private const int Seed = 5;

    /// <summary>
    /// The counter has to be stored before Build, since the first stage is already chosen when this
    /// returns.
    /// </summary>
    private static Rig Started(int finishedTutorial = 0)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("finishedTutorial", finishedTutorial);
        var rig = StageRig.Build(prefs, Seed);
        rig.Frame();
        return rig;
    }

    // The draws the stage maker's lottery must make: the world's own seeded source, nothing else drawing first.
    private static string[] Draws(int count)
    {
        var random = new GameRandom(Seed);
        return Enumerable.Range(0, count).Select(_ => StageRig.Normals[random.Range(0, StageRig.Normals.Length)]).ToArray();
    }

    /// <summary>
    /// A null tutorial means the stage comes from the lottery, so the expected name is then the
    /// first of Draws.
    /// </summary>
    [Theory]
    [InlineData(0, "t0")]
    [InlineData(1, "t1")]
    [InlineData(2, "t2")]
    [InlineData(3, null)]   // drawn
    [InlineData(7, null)]
    [InlineData(-1, "t0")]  // a damaged counter plays the first tutorial stage
    public void The_tutorial_counter_picks_the_stage_beside_the_lobby(int finishedTutorial, string? tutorial)
    {
        var rig = Started(finishedTutorial);
        var maker = StageMaker.instance!;
        Assert.Equal(tutorial ?? Draws(1)[0], maker.latestMadeStagePref!.Name);
        Assert.Equal(new[] { "lobby", maker.latestMadeStagePref.Name }, maker.stageInstances.Select(e => e.Name));
        // The stage's origin stands at the lobby's stage point.
        Assert.Equal(new Vector3(200, 0, 0), maker.stageInstance!.Position);
        // Single over the roots shows that the stage copy is a root of its own, not a child of the
        // lobby, and that there is one of it.
        Assert.Same(maker.stageInstance, rig.World.Roots.Single(e => e.Name == maker.latestMadeStagePref.Name));
    }

    [Fact]
    public void The_lottery_draws_uniformly_with_the_worlds_seeded_source_and_may_repeat()
    {
        // Counter 3 makes the start itself use the first draw; the 29 calls below bring the total
        // to 30.
        Started(3);
        var maker = StageMaker.instance!;
        var drawn = new[] { maker.latestMadeStagePref!.Name }.Concat(Enumerable.Range(0, 29).Select(_ => maker.LotteryStagePref().Name)).ToArray();
        Assert.Equal(Draws(30), drawn);
        // Order sorts the drawn names, so this comparison needs StageRig.Normals to be in sorted
        // order.
        Assert.Equal(StageRig.Normals, drawn.Distinct().Order());
        Assert.Contains(drawn.Zip(drawn.Skip(1)), pair => pair.First == pair.Second);
    }

    /// <summary>
    /// Three stages are placed in turn, the tutorial stage at the start and then two normal ones.
    /// Just the last, b, may remain, and the enemy list must have shrunk to its single enemy.
    /// </summary>
    [Fact]
    public void Making_a_stage_twice_leaves_one_stage_copy()
    {
        var rig = Started();
        var maker = StageMaker.instance!;
        maker.MakeStage(maker.stageObjectPrefabs[0]);
        maker.MakeStage(maker.stageObjectPrefabs[1]);
        rig.Frame();
        Assert.Equal(new[] { "b" }, rig.World.Roots.Select(e => e.Name).Where(n => StageRig.Tutorials.Concat(StageRig.Normals).Contains(n)));
        Assert.Single(Enemy.enemies);
    }

    [Fact]
    public void Remaking_the_stage_brings_back_killed_enemies_and_removes_bullets()
    {
        var rig = Started();
        var guard = Enemy.enemies.Single();
        guard.Death();
        var bullet = rig.World.Copy(rig.World.Content!.Template("test_bullet"), new Vector3(150, 0, 0), Quaternion.Identity);
        // Sets up the state to be undone: the guard gone and the bullet still alive after a frame.
        rig.Frame();
        Assert.Empty(Enemy.enemies);
        Assert.Single(Bullet.bullets);

        StageMaker.instance!.RemakeStage();
        rig.Frame();
        Assert.True(bullet.Destroyed);
        Assert.Empty(Bullet.bullets);
        var fresh = Assert.Single(Enemy.enemies);
        Assert.NotSame(guard, fresh);
        // The stage origin is at x 200, so this is the guard's place at (100, 40) within the
        // stage. It also shows that the remade stage stands where the first one did.
        Assert.Equal(new Vector3(300, 40, 0), fresh.Position);
        // A remake uses the same template again and does not move on to another.
        Assert.Equal("t0", StageMaker.instance.latestMadeStagePref!.Name);
    }

    [Theory]
    [InlineData("remake")]
    [InlineData("change")]
    [InlineData("field")]
    public void A_rebuild_leaves_as_many_entities_as_before(string rebuild)
    {
        var rig = Started();
        var maker = StageMaker.instance!;
        // Taken after the first frame, with lobby and stage in place. The equality also needs the
        // rig's stages to have equal entity counts wherever a rebuild picks a different one.
        var baseline = rig.World.EntityCount;
        for (var i = 0; i < 3; i++)
        {
            switch (rebuild)
            {
                case "remake": maker.RemakeStage(); break;
                case "change": maker.ChangeStage(); break;
                // MakeLobbyStage places the lobby and the stage beside it, as the check after the
                // loop confirms, so no MakeStage call follows.
                default: maker.DestroyAllStage(); maker.MakeLobbyStage(); break;
            }
            rig.Frame();
            Assert.Equal(baseline, rig.World.EntityCount);
        }
        if (rebuild == "field") Assert.Equal(new[] { "lobby", "t0" }, maker.stageInstances.Select(e => e.Name));
    }

    [Fact]
    public void Destroying_the_field_forgets_every_copy_and_the_current_stage()
    {
        var rig = Started();
        var maker = StageMaker.instance!;
        // Copied first, because DestroyAllStage empties the maker's own list and the last check
        // would then have nothing to look at.
        var copies = maker.stageInstances.ToList();
        maker.DestroyAllStage();
        Assert.Empty(maker.stageInstances);
        Assert.Null(maker.lobbyInstance);
        Assert.Null(maker.stageInstance);
        Assert.Null(maker.latestMadeStagePref);
        // The maker forgets its copies at once, but their destruction is checked after a frame.
        rig.Frame();
        Assert.All(copies, c => Assert.True(c.Destroyed));
    }

    [Fact]
    public void The_terminal_shows_while_retrying_and_draws_a_new_stage()
    {
        var rig = StageRig.Build(extraScene: """
              - name: Terminal
                components: [ { StageChanger: { selector: "@Terminal/Selector", container: "@Terminal/Screen" } } ]
                children:
                  - { name: Screen }
                  - { name: Selector, active: false }
            """);
        rig.Frame();
        var terminal = rig.World.FindByName("Terminal")!.GetComponent<StageChanger>()!;
        Assert.False(terminal.container!.ActiveSelf);
        GameManager.retrying = true;
        // The terminal picks up the retrying flag during a frame, so setting it is not enough to
        // show the screen.
        rig.Frame();
        Assert.True(terminal.container.ActiveSelf);

        terminal.OnSelect();
        Assert.True(terminal.selector!.ActiveSelf);
        // No frame runs after this call: the flag, the screen and the new stage must have changed
        // by the time it returns.
        terminal.StageChange();
        Assert.False(GameManager.retrying);
        Assert.False(terminal.container.ActiveSelf);
        // This world is built without the fixed seed, so the test checks that the stage is a
        // normal one, not which one.
        Assert.Contains(StageMaker.instance!.latestMadeStagePref!.Name, StageRig.Normals);
    }
}
