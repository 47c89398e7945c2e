/*
 * Checks the walk from the lobby into the stage, which GameStartSequence performs in the player's
 * place. Play takes the controls away and steers through inputAxis until the player is past
 * targetXPosition; only then does the phase turn to playing and the controls come back. One test
 * reaches Play through the lobby's trigger with a held key, and the others call it directly after
 * the first frame.
 */
using Catchfire.Flow;
using Catchfire.Input;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Input;
using Catchfire.Players;
using Catchfire.Presentation;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

[Collection(WorldCollection.Name)]
public class GameStartSequenceTests
{
    [Fact]
    public void Walking_into_the_start_trigger_walks_the_player_into_the_stage_and_starts_the_run()
    {
        var run = new RunRig();
        run.Frame();
        Assert.Equal(0, run.PlayerPosition.X);
        Assert.Equal(FollowCamera.CameraMode.free, FollowCamera.instance!.cameraMode);
        run.Player.peaceMaker.SetBulletDirect(4); // caught in the lobby
        run.Frame(1, InputEvent.KeyDown(Key.Right));
        // The key is held until the trigger is met and let go afterwards, so what carries the
        // player on from here is the sequence and not the keyboard.
        run.Until(() => GameStartSequence.instance!.playing, 60, "the trigger starts the walk");
        run.Frame(1, InputEvent.KeyUp(Key.Right));

        var sequence = GameStartSequence.instance!;
        Assert.Equal(0, run.Player.peaceMaker.GetSumBullets());
        Assert.False(ControllerUser.instance!.Enabled);
        Assert.True(run.Player.rigidbody2D!.isKinematic);
        Assert.Equal(FollowCamera.CameraMode.horizontal, FollowCamera.instance.cameraMode);
        Assert.False(run.Lobby.inLobby);
        Assert.Equal(240, sequence.targetXPosition); // the stage point (200) plus the marker's 40
        // The run has not begun yet: the phase stays lobby for the whole walk, although inLobby is
        // already false.
        Assert.Equal(GameManager.Phase.lobby, GameManager.phase);

        run.Until(() => !sequence.playing, 120, "the walk ends past the marker");
        Assert.True(run.PlayerPosition.X > 240);
        Assert.Equal(GameManager.Phase.playing, GameManager.phase);
        Assert.Equal(0, GameManager.distance);
        // The distance is measured from a pivot beyond the marker, so the walk-in earns nothing
        // and the meter starts at 0.
        Assert.True(GameManager.distancePivot > 240);
        Assert.True(ControllerUser.instance.Enabled);
        Assert.False(run.Player.rigidbody2D.isKinematic);
        Assert.Equal(0, FollowCamera.instance.Position.Y);
        Assert.Equal(0, Deadline.instance!.Position.X); // brought to the origin, though not started at rank 0
        Assert.False(Deadline.instance.active);
    }

    [Fact]
    public void Standing_exactly_on_the_marker_is_not_past_it()
    {
        var run = new RunRig();
        run.Frame();
        GameStartSequence.instance!.Play();
        // With the walk's own input cleared, the player stays where the test puts him, and the end
        // condition can be tried at exact positions.
        GameStartSequence.instance.inputAxis = default;
        run.Player.Position = run.Player.Position with { X = 240 };
        run.Frame();
        Assert.True(GameStartSequence.instance.playing);
        // The comparison is strict: 240 keeps the walk going, and 240.01 ends it on the next
        // frame.
        run.Player.Position = run.Player.Position with { X = 240.01f };
        run.Frame();
        Assert.False(GameStartSequence.instance.playing);
    }

    [Fact]
    public void Keys_pressed_during_the_walk_do_not_reach_the_player()
    {
        var run = new RunRig();
        run.Frame();
        GameStartSequence.instance!.Play();
        run.Frame(1, InputEvent.KeyDown(Key.Space), InputEvent.KeyDown(Key.Left));
        run.Frame(5);
        Assert.Equal(PeaceMaker.State.idle, run.Player.peaceMaker.state);
        // Left is held, yet the axis still points right, so the value comes from the sequence.
        Assert.True(run.Player.controller.GetAxis(Controller.AxisName.lsAxis).X > 0);
    }

    /// <summary>
    /// The two rows stand on either side of the tutorial's end, which comes at three cleared runs.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_language_panel_stays_during_the_tutorial_and_goes_after_it(int cleared, bool shown)
    {
        var run = new RunRig();
        run.Frame();
        GameManager.finishedTutorial = cleared;
        GameStartSequence.instance!.Play();
        Assert.Equal(shown, Language.instance!.animator!.GetBool("display"));
    }
}
