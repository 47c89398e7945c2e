/*
 * Plays complete rounds of lobby, run and return, and checks what is left afterwards in the saved
 * values, the rank gauge and the world's lists. The tests wait with Until for a sequence to start
 * and then to end, because the sequences run over many frames, and they let further frames pass
 * before reading values that settle later. Census, FailByTheDeadline and SettleRank hold the steps
 * that the longer tests repeat. The first test starts from nothing saved, while the others begin
 * with three cleared runs and a gauge of 50.
 */
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Players;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

/// <summary>Whole runs of the game as it ships, played with the keys.</summary>
[Collection(WorldCollection.Name)]
public class WholeRunTests
{
    [Fact]
    public void A_first_run_walked_through_tutorial_stage_zero_is_cleared_banked_and_ranked()
    {
        var run = GameRun.Game();
        run.Frame();
        run.Press(Key.Right); // held all the way: the sequences take the controls and give them back
        run.Until(() => GameClearSequence.instance!.playing, 1500, "the flag of tutorial stage 0 is passed");
        run.Until(() => !GameClearSequence.instance!.playing, 900, "the clear ends in the new lobby");
        run.Release(Key.Right);
        // The extra frames let the wallet and the rank display finish; after them tmpMoney is 0
        // and the saved sums equal the live ones.
        run.Frame(60);

        var wallet = Wallet.instance!;
        Assert.Equal(GameManager.Phase.lobby, GameManager.phase);
        // The default of -1 cannot be mistaken for a real result, so a key that was never written
        // fails the check.
        Assert.Equal(1, run.Prefs.GetInt("finishedTutorial", -1));
        Assert.True(wallet.money > 0, "the bonus volley paid");
        Assert.Equal(0, wallet.tmpMoney);
        Assert.Equal(wallet.money, run.Prefs.GetFloat("money", -1));
        Assert.Equal(10, Udemae.udemaeGauge);
        Assert.Equal(10, run.Prefs.GetFloat("udemaeGauge", -1));
        Assert.Equal("stage_tutorial_1", StageMaker.instance!.stageInstance!.Name);
        Assert.Equal(1, GameManager.timeScale);
        Assert.True(ControllerUserEnabled());
    }

    [Fact]
    public void After_the_tutorial_only_a_stages_first_failure_costs_rank_gauge_until_a_new_stage_is_drawn()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("finishedTutorial", 3);
        // The three runs start at 50, 38 and 38, all above 20, so the deadline is there to end
        // each of them.
        store.SetFloat("udemaeGauge", 50); // the deadline runs from 20 on
        var run = GameRun.Game(store);
        run.Frame();

        run.StartRun();
        var stage = StageMaker.instance!.stageInstance!;
        var enemies = Enemy.enemies.Count;
        // With one enemy gone, the count can only match again if the stage was really rebuilt and
        // not just kept.
        run.World.Destroy(Enemy.enemies[0].Entity); // one shot down in the run
        FailByTheDeadline(run);
        var rebuilt = StageMaker.instance.stageInstance!;
        Assert.True(stage.Destroyed);
        // A retry gives a new copy of the same stage: the old entity is destroyed, but the name
        // stays.
        Assert.Equal(stage.Name, rebuilt.Name);
        Assert.Equal(enemies, Enemy.enemies.Count);
        Assert.Empty(Bullet.bullets);
        Assert.True(GameManager.retrying);
        Assert.True(Lobby.instance!.stageReroller!.ActiveSelf);
        // The charge is queued and played out over frames, so the gauge is read only once it has
        // settled: 50 - 12 = 38.
        SettleRank(run);
        Assert.Equal(38, Udemae.udemaeGauge);
        Assert.Equal(38, store.GetFloat("udemaeGauge", -1));

        run.StartRun();
        FailByTheDeadline(run);
        SettleRank(run);
        Assert.Equal(38, Udemae.udemaeGauge); // a retry costs nothing
        // A visibility of 1 means the rank is displayed without a charge, which is how a retry
        // differs from a first failure.
        Assert.Equal(1, Udemae.instance!.animator!.GetInteger("visibility"));

        // The terminal stands above the lobby's middle; walk up to it and use it.
        run.Press(Key.Right);
        run.Until(() => run.Player.Position.X >= 264, 300, "walk under the terminal");
        run.Release(Key.Right);
        run.Press(Key.Up);
        run.Until(() => run.Player.Position.Y >= 70, 120, "walk up to the terminal");
        run.Release(Key.Up);
        run.Frame();
        run.Press(Key.Space);
        run.Frame();
        run.Release(Key.Space);
        run.Frame();
        // Using the terminal clears retrying and draws a new stage together, which makes the next
        // failure count as a first one.
        Assert.False(GameManager.retrying);
        Assert.NotSame(rebuilt, StageMaker.instance.stageInstance);

        // The player goes back down before the run starts, undoing the climb to the terminal.
        run.Press(Key.Down);
        run.Until(() => run.Player.Position.Y <= 0, 120, "back to the middle of the lobby");
        run.Release(Key.Down);
        run.StartRun();
        FailByTheDeadline(run);
        SettleRank(run);
        // The second charge comes off the settled gauge: 38 - 12 = 26.
        Assert.Equal(26, Udemae.udemaeGauge); // a new stage's first failure costs again
    }

    [Fact]
    public void Ten_runs_cleared_and_failed_in_turn_leave_the_lobby_as_it_started()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("finishedTutorial", 3);
        store.SetFloat("udemaeGauge", 50);
        var run = GameRun.OneStage(store);
        // The lobby gets the same 60 frames to settle before the baseline as after each round, so
        // the counts are taken in like conditions.
        run.Frame(60);
        var baseline = Census(run);

        for (var i = 0; i < 10; i++)
        {
            run.StartRun();
            // Even rounds are cleared and odd ones failed, so both ways back to the lobby are
            // taken five times, each following the other.
            if (i % 2 == 0)
            {
                var flag = StageMaker.instance!.stageInstance!.GetComponentInChildren<ClearFlag>()!;
                // Two units beyond the flag counts as having passed it, which spares the test the
                // walk through the stage.
                run.Player.Position = flag.Position + new System.Numerics.Vector3(2, 0, 0);
                run.Until(() => GameClearSequence.instance!.playing, 5, "the flag is passed");
                run.Until(() => !GameClearSequence.instance!.playing, 900, "the clear ends in the lobby");
            }
            else
            {
                run.Player.Damage();
                run.Until(() => !GameOverSequence.instance!.playing, 300, "the game over ends in the lobby");
            }
            run.Frame(60);
            Assert.Equal(GameManager.Phase.lobby, GameManager.phase);
            // Each round is held against the first count and not the previous one, so even a
            // single entity or list entry left behind shows in the round that left it.
            Assert.Equal(baseline, Census(run));
        }
        // The store began at 3, and rounds 0, 2, 4, 6 and 8 add one each, which makes 8; failures
        // add nothing.
        Assert.Equal(8, store.GetInt("finishedTutorial", -1)); // five clears
        Assert.Equal(1, GameManager.timeScale);
        Assert.All(TimeScaleController.timeScaleControllers, f => Assert.Equal(1, f.timeScale));
        // Listeners added for a single return have to be gone again, or they would pile up round
        // by round and fire more than once.
        Assert.Equal(0, Udemae.instance!.lobbyReturnTiming.ListenerCount);
        Assert.Equal(0, Udemae.instance.onCompleteUdemaeSequence.ListenerCount);
    }

    // Coins are left out: they come and go by themselves (the ad offer's fountain, once the runs
    // have raised its counter, throws one every few frames).
    private static string Census(GameRun run) =>
        $"entities {run.World.EntityCount - Coins(run)}, enemies {Enemy.enemies.Count}, bullets {Bullet.bullets.Count}, shops {Shop.shops.Count}, " +
        $"interactives {Interactive.interactives.Count}, camera walls {CameraWall.cameraWalls.Count}, " +
        $"time factors {TimeScaleController.timeScaleControllers.Count}, language switches {SwitchActiveByLanguage.switchActiveByLanguages.Count}";

    /// <summary>
    /// Counts a coin with its descendants, since the sum is taken off the world's entity count.
    /// </summary>
    private static int Coins(GameRun run) =>
        run.World.Roots.Where(e => e.GetComponent<CoinEffect>() is not null).Sum(e => e.SelfAndDescendants().Count());

    // Standing still after the walk-in: the deadline comes up from behind.
    private static void FailByTheDeadline(GameRun run)
    {
        // Needs a run in which the deadline was started; checking that first gives a clear failure
        // instead of a long wait for something that cannot come.
        Assert.True(Deadline.instance!.active);
        run.Until(() => GameOverSequence.instance!.playing, 1200, "the deadline reaches the player");
        run.Until(() => !GameOverSequence.instance!.playing, 300, "the game over ends in the lobby");
    }

    // The rank display plays the queued gain out.
    private static void SettleRank(GameRun run) =>
        run.Until(() => Udemae.instance!.tmpGainUdemaeGauge == 0 && !Udemae.instance.gaugeGaining, 300, "the rank gauge settles");

    /// <summary>
    /// The full name is needed because Catchfire.Input is not among the usings above.
    /// </summary>
    private static bool ControllerUserEnabled() => Catchfire.Input.ControllerUser.instance!.Enabled;
}
