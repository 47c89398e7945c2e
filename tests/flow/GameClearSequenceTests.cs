/*
 * Follows the clear of a stage from the flag to the lobby. InRun starts a run; passing the flag,
 * or a direct call of Play, starts the GameClearSequence. The tests then call by hand the steps
 * that its animation and the rank display set off: DisplayGameClearText,
 * StartAddUdemaeGaugeSequence, LobbyReturnTiming and OnEdgeVisibleByCenterCompleted, in that
 * order. State is read from static instances, and saved values from the rig's Prefs.
 */
using System.Numerics;
using Catchfire.Ads;
using Catchfire.Flow;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

[Collection(WorldCollection.Name)]
public class GameClearSequenceTests
{
    /// <summary>
    /// A frame passes before the run starts, because progress is loaded and the first lobby and
    /// stage are built on the first frame.
    /// </summary>
    private static RunRig InRun()
    {
        var run = new RunRig();
        run.Frame();
        run.StartRun();
        return run;
    }

    private static float FlagX => StageMaker.instance!.stageInstance!.FindChild("Flag")!.Position.X;

    [Fact]
    public void The_flag_fires_once_when_the_player_is_strictly_right_of_it()
    {
        var run = InRun();
        var flag = StageMaker.instance!.stageInstance!.FindChild("Flag")!.GetComponent<ClearFlag>()!;
        run.Player.Position = run.Player.Position with { X = FlagX };
        run.Frame();
        Assert.False(flag.got);
        Assert.False(GameClearSequence.instance!.playing);
        run.Player.Position = run.Player.Position with { X = FlagX + 0.01f };
        run.Frame();
        Assert.True(flag.got);
        Assert.True(flag.animator!.GetBool("clear"));
        Assert.True(GameClearSequence.instance.playing);
        Assert.Equal(1, GameManager.finishedTutorial);
    }

    [Fact]
    public void A_clear_takes_the_controls_makes_the_player_untouchable_and_readies_a_bonus_volley()
    {
        var run = InRun();
        // The bullets, and the active deadline below, are set up first so that the checks can tell
        // what Play changed: it adds to the 5 bullets and turns the deadline off.
        run.Player.peaceMaker.SetBulletDirect(5);
        Deadline.instance!.active = true;
        GameClearSequence.instance!.Play();
        var gun = run.Player.peaceMaker;
        Assert.Equal(25, gun.GetSumBullets()); // 5 caught plus two gauge columns of 10
        Assert.Equal(PeaceMaker.State.ready, gun.state);
        Assert.True(run.Player.trueReflect);
        Assert.False(ControllerUser.instance!.Enabled);
        Assert.True(run.Player.rigidbody2D!.isKinematic);
        Assert.False(Deadline.instance.active);
        Assert.Equal(2, RewordAdSense.clearStagesForRewordAdSense);
        // The sequence waits for the rank display twice, first to warp and then to go on, and
        // drops its listener once the event has come.
        Assert.Equal(1, Udemae.instance!.lobbyReturnTiming.ListenerCount);
        Assert.Equal(1, Udemae.instance.onCompleteUdemaeSequence.ListenerCount);

        var x = run.PlayerPosition.X;
        run.Frame(10);
        Assert.True(run.PlayerPosition.X > x); // walked right by the sequence's stick
        Assert.NotEmpty(Catchfire.Enemies.Enemy.enemies); // the bonus spawner's targets
    }

    [Fact]
    public void The_invincible_enemy_trails_the_player_until_the_gun_is_empty()
    {
        var run = InRun();
        var seq = GameClearSequence.instance!;
        seq.Play();
        seq.DisplayGameClearText();
        Assert.Equal(1, seq.phase);
        Assert.Equal(FollowCamera.CameraMode.free, FollowCamera.instance!.cameraMode);
        Assert.True(seq.gameClearTextAnimator!.IsTriggerSet("Play"));
        // The enemy's place is set during a frame, so it is read after one has run. The spare 5 in
        // the range covers the player's step in that frame.
        run.Frame();
        var muteki = seq.mutekiEnemy!;
        Assert.InRange(run.PlayerPosition.X - muteki.Position.X, 400, 405); // placed before the player's own step
        seq.StartAddUdemaeGaugeSequence(); // empties the gun
        Assert.Equal(10, Udemae.instance!.tmpGainUdemaeGauge);
        Assert.Equal(0, run.Player.peaceMaker.GetSumBullets());
        run.Frame();
        Assert.True(muteki.Destroyed);
    }

    [Fact]
    public void The_warp_builds_a_new_lobby_and_the_walk_past_its_return_point_ends_the_run()
    {
        var run = InRun();
        var seq = GameClearSequence.instance!;
        var follower = run.World.FindByName("Follower")!;
        follower.Position = new Vector3(10, 20, 3);
        GameManager.retrying = true;
        // No call of Play is needed here: 900 lies past the flag, so the next frame starts the
        // sequence and raises finishedTutorial to 1. That is why the new stage below is tutorial1.
        run.Player.Position = new Vector3(900, 30, run.PlayerPosition.Z);
        run.Frame();
        var oldLobby = StageMaker.instance!.lobbyInstance!;
        seq.DisplayGameClearText();
        seq.StartAddUdemaeGaugeSequence();
        Assert.False(GameManager.retrying);
        var camera = FollowCamera.instance!.Position;
        var p = run.PlayerPosition;
        Udemae.instance!.LobbyReturnTiming();
        // The warp shifts the follower and the camera by the player's own offset, so their
        // relative places hold, and Z is kept. From (900, 30) the offset is (-1200, -30), which
        // takes the follower from (10, 20) to (-1190, -10).
        var d = new Vector2(-300 - p.X, -p.Y);
        Assert.Equal(new Vector3(-300, 0, p.Z), run.PlayerPosition);
        Assert.Equal(new Vector3(10 + d.X, 20 + d.Y, 3), follower.Position);
        Assert.Equal(camera + new Vector3(d, 0), FollowCamera.instance.Position);
        Assert.Equal(2, seq.phase);
        Assert.True(run.Lobby.inLobby);
        Assert.NotSame(oldLobby, StageMaker.instance.lobbyInstance);
        Assert.Equal(new[] { "lobby", "tutorial1" }, StageMaker.instance.stageInstances.Select(s => s.Name));
        Assert.Equal(0, Udemae.instance.lobbyReturnTiming.ListenerCount);
        // A missing key gives the default -1, so this shows that nothing is stored yet, although
        // the counter in memory has already gone up.
        Assert.False(run.Prefs.GetInt("finishedTutorial", -1) >= 0); // stored only at the end

        Udemae.instance.OnEdgeVisibleByCenterCompleted();
        Assert.Equal(0, Udemae.instance.onCompleteUdemaeSequence.ListenerCount);
        run.Wallet().AddTmpMoney(30);
        run.Until(() => !seq.playing, 120, "the walk into the lobby ends the run");
        Assert.InRange(run.PlayerPosition.X, 0, 5); // put back at the return point, then one step on
        Assert.Equal(GameManager.Phase.lobby, GameManager.phase);
        Assert.Equal(1, run.Prefs.GetInt("finishedTutorial", -1));
        Assert.Equal(30, run.Prefs.GetFloat("money", -1));
        Assert.True(ControllerUser.instance!.Enabled);
        Assert.False(run.Player.trueReflect);
        Assert.False(run.Player.rigidbody2D!.isKinematic);
    }
}
