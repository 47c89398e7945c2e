using System.Numerics;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Players;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Flow;

/// <summary>
/// Walks the player from the lobby into the stage: the user's input is cut off, the gun emptied,
/// and a fixed stick input walks the player right until it passes the current stage's
/// "StageStart"; then the controls come back and the run starts (<see cref="GameManager.OnGameStart"/>).
/// The lobby's ambience does not change yet (it comes with the lobby's sound).
/// </summary>
public sealed class GameStartSequence : Behaviour
{
    public static GameStartSequence? instance;

    /// <summary>The sequence's presentation; its bool "playing" follows the sequence.</summary>
    public Animator? animator;

    /// <summary>Stick input fed to the player's controller while the sequence runs.</summary>
    public Vector2 inputAxis = new(1, 0);

    /// <summary>The user's input routing, disabled while the sequence runs.</summary>
    public ControllerUser? controllerUser;

    /// <summary>The player's controller.</summary>
    public Controller playerController = null!;

    /// <summary>World x of the current stage's start marker, set by <see cref="Play"/>.</summary>
    public float targetXPosition;

    public bool playing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts (or, while the player stays in the start trigger, restarts) the walk into the stage.</summary>
    public void Play()
    {
        var player = Player.instance;
        player?.peaceMaker.ResetBullet();
        if (controllerUser is not null) controllerUser.Enabled = false;
        if (player?.rigidbody2D is { } body) body.isKinematic = true;
        if (FollowCamera.instance is { } camera) camera.cameraMode = FollowCamera.CameraMode.horizontal;
        if (StageMaker.instance is { } maker && Lobby.instance is { } lobby) maker.Position = lobby.nextStageMakePos.Position;
        playing = true;
        animator?.SetBool("playing", true);
        if (StageMaker.instance is { stageInstances.Count: > 0 } m && m.stageInstances[^1].FindChild("StageStart") is { } start)
            targetXPosition = start.Position.X;
        Udemae.instance?.Hide();
        if (Lobby.instance is { } l) l.inLobby = false;
        if (GameManager.finishedTutorial > 2) Language.instance?.Hide();
    }

    protected override void Update()
    {
        if (!playing) return;
        playerController.InputAxis(Controller.AxisName.lsAxis, inputAxis);
        if (Player.instance is { } player && player.Position.X > targetXPosition) Finish();
    }

    /// <summary>Gives the controls back and starts the run.</summary>
    public void Finish()
    {
        if (controllerUser is not null) controllerUser.Enabled = true;
        if (Player.instance?.rigidbody2D is { } body) body.isKinematic = false;
        playing = false;
        animator?.SetBool("playing", false);
        GameManager.OnGameStart();
    }
}
