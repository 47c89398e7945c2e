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
/// Walks the player from the start trigger into the stage: the user's input is off, the gun is
/// emptied, and the stick is held at <see cref="inputAxis"/> until the player passes the stage's
/// "StageStart" marker; then the controls come back and the run begins.
/// </summary>
public sealed class GameStartSequence : Behaviour
{
    public static GameStartSequence? instance;

    /// <summary>The sequence's presentation; bool parameter "playing".</summary>
    public Animator? animator;

    /// <summary>The stick input fed to the player during the walk.</summary>
    public Vector2 inputAxis;

    /// <summary>The user's input routing, switched off during the walk; unset, the scene's one.</summary>
    public ControllerUser? controllerUser;

    /// <summary>The player's controller; unset, the player's own.</summary>
    public Controller? playerController;

    /// <summary>World x of the current stage's start marker, set by <see cref="Play"/>.</summary>
    public float targetXPosition;

    public bool playing;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Takes the controls, empties the gun and starts the walk toward the newest stage's start marker.</summary>
    public void Play()
    {
        var player = Player.instance!;
        controllerUser ??= ControllerUser.instance;
        playerController ??= player.controller;
        player.peaceMaker.ResetBullet();
        if (controllerUser is not null) controllerUser.Enabled = false;
        if (player.rigidbody2D is { } body) body.isKinematic = true;
        if (FollowCamera.instance is { } camera) camera.cameraMode = FollowCamera.CameraMode.horizontal;
        AmbienceController.instance?.PlayingAmbience();
        var maker = StageMaker.instance!;
        var lobby = Lobby.instance!;
        maker.Position = lobby.nextStageMakePos.Position;
        playing = true;
        animator?.SetBool("playing", true);
        var stage = maker.stageInstances[^1];
        targetXPosition = (stage.FindChild("StageStart") ?? throw new InvalidOperationException($"stage '{stage.Name}' has no child named \"StageStart\"")).Position.X;
        Udemae.instance?.Hide();
        lobby.inLobby = false;
        if (GameManager.finishedTutorial > 2) Language.instance?.Hide();
    }

    protected override void Update()
    {
        if (!playing) return;
        playerController?.InputAxis(Controller.AxisName.lsAxis, inputAxis);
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
