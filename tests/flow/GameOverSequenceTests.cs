/*
 * Checks the game over from the fatal touch to the player standing in the lobby again. The tests
 * build a RunRig, step a first frame, and then drive GameOverSequence by hand in its order: Play
 * (or Damage, which sets it playing), OnFinish1 for the rank and the lobby's terminal, and Finish
 * for the reset. The animation's part is played by assigning timeScale between frames. Results are
 * read from the shared instances and static fields of the game, so a check's place among the calls
 * and frames matters.
 */
using System.Numerics;
using Catchfire.Ads;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the tests write statics such as GameManager.phase and GameManager.retrying.
/// </summary>
[Collection(WorldCollection.Name)]
public class GameOverSequenceTests
{
    /// <summary>
    /// Gives a rig that is already in a run. The rank theory does without it, because one of its
    /// rows needs the lobby phase.
    /// </summary>
    private static RunRig InRun()
    {
        var run = new RunRig();
        run.Frame();
        run.StartRun();
        return run;
    }

    [Fact]
    public void A_fatal_touch_stops_time_and_puts_the_figure_in_the_players_place()
    {
        var run = InRun();
        var seq = GameOverSequence.instance!;
        run.Player.Position += new Vector3(40, 0, 0);
        run.Frame();
        // Place and distance are read before the touch, because Damage parks the player at x =
        // -9999 and a later read would give that place.
        var at = run.PlayerPosition;
        var walked = GameManager.distance;
        run.Player.Damage();
        Assert.Equal(0, seq.timeScaleController.timeScale);
        Assert.True(seq.playing);
        Assert.Equal(at, seq.playerForGameOver.Position);
        Assert.Equal(at, seq.playerForGameOver.from);
        Assert.Equal(run.Lobby.returnPosition.Position, seq.playerForGameOver.to);
        Assert.Equal(new Vector3(-9999, 0, 0), run.PlayerPosition);
        Assert.Same(seq.playerForGameOver.Entity, FollowCamera.instance!.followObject);
        Assert.True(run.Lobby.inLobby);

        // The player is moved first so that a sequence started twice would show: its from would
        // then be x = 500.
        run.Player.Position = new Vector3(500, 0, 0);
        run.Player.Damage(); // a second touch changes nothing
        Assert.Equal(at, seq.playerForGameOver.from);
        seq.timeScale = 0.5f;
        run.Frame();
        Assert.Equal(0.5f, seq.timeScaleController.timeScale); // the factor follows the sequence from its first frame
        run.Frame();
        Assert.Equal(0.5f, GameManager.timeScale);
        Assert.Equal(walked, GameManager.distance); // the meter keeps the run's distance, not the parked player's
    }

    [Theory]
    // cleared runs, retrying, in a run → gauge charged, rank display shown, retrying after, terminal, ad counter
    [InlineData(0, false, true, false, false, true, false, 0)]
    [InlineData(1, false, true, false, true, true, false, 0)]
    [InlineData(3, false, true, true, false, true, true, 1)]
    [InlineData(3, true, true, false, true, true, true, 1)]
    [InlineData(3, false, false, false, false, false, true, 0)] // a game over in the lobby
    public void The_rank_gauge_pays_only_for_the_first_failure_of_a_stage_after_the_tutorial(
        int cleared, bool retrying, bool inRun, bool charged, bool shown, bool retryingAfter, bool terminal, int adCount)
    {
        var run = new RunRig();
        run.Frame();
        GameManager.finishedTutorial = cleared;
        GameManager.retrying = retrying;
        if (inRun) GameManager.phase = GameManager.Phase.playing;
        var seq = GameOverSequence.instance!;
        seq.Play();
        // No frame runs after this call, so the charge of -12 is still found waiting in
        // tmpGainUdemaeGauge.
        seq.OnFinish1();
        Assert.True(FollowCamera.instance!.ignoreWall);
        Assert.Equal(charged ? -12 : 0, Udemae.instance!.tmpGainUdemaeGauge);
        // The animator gets 2 for a charge, 1 for a display without one and 0 for none; the
        // charged row can pass shown as false because the charge is tested first.
        Assert.Equal(charged ? 2 : shown ? 1 : 0, Udemae.instance.animator!.GetInteger("visibility"));
        Assert.Equal(retryingAfter, GameManager.retrying);
        Assert.Equal(terminal, run.Lobby.stageReroller!.ActiveSelf);
        Assert.Equal(adCount, RewordAdSense.clearStagesForRewordAdSense);
    }

    [Fact]
    public void The_end_clears_the_field_and_stands_the_player_in_the_lobby_before_a_fresh_copy_of_the_stage()
    {
        var run = InRun();
        var stage = StageMaker.instance!.stageInstance!;
        Destroy(stage.FindChild("Foe")!); // killed in the run
        Assert.NotNull(run.World.Content!.Template("test_bullet"));
        run.World.Copy(run.World.Content.Template("test_bullet"), new Vector3(400, 0, 0), Quaternion.Identity);
        run.Player.peaceMaker.SetBulletDirect(3);
        Deadline.instance!.active = true;
        run.Frame();
        var seq = GameOverSequence.instance!;
        seq.Play();
        seq.timeScale = 0.25f;
        // This frame carries 0.25 from the sequence into the controller's factor, which Finish is
        // then expected to leave alone.
        run.Frame();
        seq.OnFinish1();
        seq.Finish();
        Assert.Equal(GameManager.Phase.lobby, GameManager.phase);
        Assert.False(seq.playing);
        Assert.False(Deadline.instance.active);
        Assert.Equal(Vector2.Zero, new Vector2(run.PlayerPosition.X, run.PlayerPosition.Y));
        Assert.Equal(0, run.Player.peaceMaker.GetSumBullets());
        Assert.Same(run.Player.Entity, FollowCamera.instance!.followObject);
        Assert.False(FollowCamera.instance.ignoreWall);
        Assert.Equal(FollowCamera.CameraMode.free, FollowCamera.instance.cameraMode);
        Assert.True(seq.gameOverTextAnimator!.IsTriggerSet("Play"));
        Assert.Equal(0.25f, seq.timeScaleController.timeScale); // the factor keeps the animation's last value
        // Phase, player and camera are right as soon as Finish returns; the bullets and the two
        // stage copies are checked one frame later.
        run.Frame();
        Assert.Empty(Bullet.bullets);
        Assert.True(stage.Destroyed);
        var fresh = StageMaker.instance.stageInstance!;
        Assert.NotSame(stage, fresh);
        Assert.Equal("tutorial0", fresh.Name);
        Assert.Single(Enemy.enemies);
        Assert.False(fresh.FindChild("Foe")!.Destroyed);
    }

    private static void Destroy(Entity e) => e.World!.Destroy(e);
}
