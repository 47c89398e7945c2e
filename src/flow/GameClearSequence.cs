using System.Numerics;
using Catchfire.Ads;
using Catchfire.Enemies;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Flow;

/// <summary>
/// Plays a cleared run out without the user: the player walks right, untouchable, with the gun
/// loaded with a bonus and readied against the bonus enemies; the clear text, the rank gauge's +10
/// and the warp back to a freshly built lobby follow, and the run ends once the player walks past
/// the lobby's return point. The sequence's animation calls <see cref="DisplayGameClearText"/> and
/// <see cref="StartAddUdemaeGaugeSequence"/>; the rank display's events call the warp.
/// </summary>
public sealed class GameClearSequence : Behaviour
{
    public static GameClearSequence? instance;

    /// <summary>The sequence's presentation; bool parameters "playing" and "lobbyCreated".</summary>
    public Animator? animator;

    /// <summary>The clear text; trigger "Play".</summary>
    public Animator? gameClearTextAnimator;

    /// <summary>The player's controller; unset, the player's own.</summary>
    public Controller? playerController;

    /// <summary>Fed as the button space every frame of the sequence.</summary>
    public bool inputSpace;

    /// <summary>Fed as the stick every frame of the sequence.</summary>
    public Vector2 inputMove;

    /// <summary>Moved with the player when the player is warped back.</summary>
    public List<Entity> loopFollowers = new();

    /// <summary>The player lands at x = −loopDistX, left of the lobby.</summary>
    public float loopDistX;

    /// <summary>The sequence's time factor; its value comes from content, the sequence never writes it.</summary>
    public TimeScaleController? timeScaleController;

    /// <summary>An invincible enemy that soaks up the rest of the volley.</summary>
    public Entity? mutekiEnemyPref;

    /// <summary>The copy of mutekiEnemyPref while it exists.</summary>
    public Entity? mutekiEnemy;

    public BonusEnemySpawner? bonusEnemySpawner;

    public bool playing;

    /// <summary>0 started, 1 clear text shown, 2 warped before the lobby.</summary>
    public int phase;

    private Action? onComplete, onLobbyReturn;

    protected override void Awake()
    {
        instance = this;
        onComplete = OnCompleteUdemaeSequence;
        onLobbyReturn = LobbyReturn;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the sequence at the clear flag.</summary>
    public void Play()
    {
        var player = Player.instance!;
        playerController ??= player.controller;
        if (ControllerUser.instance is { } user) user.Enabled = false;
        if (player.rigidbody2D is { } body) body.isKinematic = true;
        player.trueReflect = true;
        var gun = player.peaceMaker;
        gun.SetBulletDirect(gun.GetSumBullets() + 2 * player.bulletGauge.columnLength);
        gun.Use();
        GameManager.finishedTutorial++;
        inputMove = new Vector2(1, 0);
        inputSpace = false;
        Deadline.instance?.StopDeadLine();
        animator?.SetBool("playing", true);
        playing = true;
        if (Udemae.instance is { } udemae)
        {
            udemae.onCompleteUdemaeSequence.AddListener(onComplete!);
            udemae.lobbyReturnTiming.AddListener(onLobbyReturn!);
        }
        RewordAdSense.AddClearCount(2);
        bonusEnemySpawner?.StartBonusEnemySpawn();
    }

    protected override void Update()
    {
        if (!playing) return;
        playerController?.InputButton(Controller.ButtonName.space, inputSpace);
        playerController?.InputAxis(Controller.AxisName.lsAxis, inputMove);
        var player = Player.instance!;
        if (SceneObject.Exists(mutekiEnemy) && !mutekiEnemy!.DestroyQueued)
        {
            mutekiEnemy.Position = player.Position + new Vector3(-400, 0, 0);
            if (player.peaceMaker.GetSumBullets() <= 0) Destroy(mutekiEnemy);
        }
        if (phase == 2 && player.Position.X > Lobby.instance!.returnPosition.Position.X) Finish();
    }

    /// <summary>Shows the clear text, frees the camera, brings in the invincible enemy and the lobby's ambience.</summary>
    public void DisplayGameClearText()
    {
        gameClearTextAnimator?.SetTrigger("Play");
        if (FollowCamera.instance is { } camera) camera.cameraMode = FollowCamera.CameraMode.free;
        if (mutekiEnemyPref is not null) mutekiEnemy = Copy(mutekiEnemyPref);
        phase = 1;
        AmbienceController.instance?.LobbyAmbience();
    }

    /// <summary>Starts the rank gauge's +10, ends the stage's retry and empties the gun.</summary>
    public void StartAddUdemaeGaugeSequence()
    {
        Udemae.instance?.StartAddUdemaeGaugeSequence(10);
        GameManager.retrying = false;
        Player.instance!.peaceMaker.ResetBullet();
    }

    private void LobbyReturn()
    {
        Udemae.instance?.lobbyReturnTiming.RemoveListener(onLobbyReturn!);
        WarpToBeforeLobby();
    }

    private void OnCompleteUdemaeSequence() => Udemae.instance?.onCompleteUdemaeSequence.RemoveListener(onComplete!);

    /// <summary>
    /// Puts the player (and the followers, and the view) at x = −loopDistX, y 0, and builds a new
    /// lobby with the next stage in place of the old ones.
    /// </summary>
    public void WarpToBeforeLobby()
    {
        var player = Player.instance!;
        var p = player.Position;
        var d = new Vector2(-loopDistX - p.X, -p.Y);
        foreach (var f in loopFollowers)
            if (SceneObject.Exists(f)) f.Position += new Vector3(d, 0);
        player.Position = new Vector3(-loopDistX, 0, p.Z);
        phase = 2;
        FollowCamera.instance?.MoveImmediately(d);
        var maker = StageMaker.instance!;
        maker.DestroyAllStage();
        maker.MakeLobbyStage();
        Lobby.instance!.inLobby = true;
        animator?.SetBool("lobbyCreated", true);
    }

    /// <summary>Gives the controls back and ends the run.</summary>
    public void Finish()
    {
        if (ControllerUser.instance is { } user) user.Enabled = true;
        var player = Player.instance!;
        if (player.rigidbody2D is { } body) body.isKinematic = false;
        player.trueReflect = false;
        if (SceneObject.Exists(mutekiEnemy)) Destroy(mutekiEnemy);
        mutekiEnemy = null;
        phase = 0;
        playing = false;
        animator?.SetBool("lobbyCreated", false);
        animator?.SetBool("playing", false);
        GameManager.OnGameClear();
    }
}
