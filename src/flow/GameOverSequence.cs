using System.Numerics;
using Catchfire.Ads;
using Catchfire.Enemies;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Content;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Flow;

/// <summary>
/// What a fatal touch starts. Game time follows <see cref="timeScale"/> (stopped at first), a figure
/// takes the player's place and is carried back to the lobby, the rank gauge is charged on the first
/// failure of a stage after the tutorial, and at the end the player stands in the lobby before a
/// fresh copy of the same stage. The sequence's animation drives the figure's progress, the
/// time factor and the two callbacks <see cref="OnFinish1"/> and <see cref="Finish"/>; the factor
/// keeps its last value after <see cref="Finish"/>, so the animation brings it back to 1 first.
/// </summary>
public sealed class GameOverSequence : Behaviour, IContentValidation
{
    public static GameOverSequence? instance;

    /// <summary>The sequence's presentation; bool parameter "playing".</summary>
    public Animator? animator;

    /// <summary>The game-over text; trigger "Play".</summary>
    public Animator? gameOverTextAnimator;

    /// <summary>The figure shown in the player's place, carried from the place of death to the lobby.</summary>
    public BetweenPositioner playerForGameOver = null!;

    public TimeScaleController timeScaleController = null!;

    /// <summary>Copied into the time factor every frame of the sequence.</summary>
    public float timeScale;

    public bool playing;

    // Where the player is parked, out of everything's way, while the figure stands in.
    private static readonly Vector3 Parking = new(-9999, 0, 0);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the sequence; ignored while it runs.</summary>
    public void Play()
    {
        if (playing) return;
        timeScaleController.timeScale = 0;
        playing = true;
        animator?.SetBool("playing", true);
        if (FollowCamera.instance is { } camera) camera.followObject = playerForGameOver.Entity;
        var player = Player.instance!;
        var lobby = Lobby.instance!;
        var p = player.Position;
        playerForGameOver.Position = p;
        playerForGameOver.from = p;
        playerForGameOver.to = lobby.returnPosition.Position;
        player.Position = Parking;
        lobby.inLobby = true;
        if (GameManager.finishedTutorial < 3) return;
        lobby.stageReroller?.SetActive(true);
        if (GameManager.phase == GameManager.Phase.playing)
        {
            RewordAdSense.AddClearCount(1);
            lobby.ChangeRewordAdSenseActive();
        }
    }

    protected override void Update()
    {
        if (playing) timeScaleController.timeScale = timeScale;
    }

    /// <summary>
    /// The camera may cross the lobby's walls after the figure; during a run the rank gauge is
    /// charged 12 on a stage's first failure after the tutorial (else the rank display is shown
    /// once a run has been cleared), and the stage counts as failed.
    /// </summary>
    public void OnFinish1()
    {
        if (FollowCamera.instance is { } camera) camera.ignoreWall = true;
        if (GameManager.phase != GameManager.Phase.playing) return;
        if (GameManager.finishedTutorial >= 3 && !GameManager.retrying) Udemae.instance?.StartAddUdemaeGaugeSequence(-12);
        else if (GameManager.finishedTutorial >= 1) Udemae.instance?.animator?.SetInteger("visibility", 1);
        GameManager.retrying = true;
    }

    /// <summary>Clears the field, brings the player back to the lobby and rebuilds the same stage.</summary>
    public void Finish()
    {
        Bullet.DestroyAllBullets();
        Enemy.DestroyAllEnemies();
        Deadline.instance?.StopDeadLine();
        AmbienceController.instance?.LobbyAmbience();
        playing = false;
        animator?.SetBool("playing", false);
        var player = Player.instance!;
        if (FollowCamera.instance is { } camera)
        {
            camera.followObject = player.Entity;
            camera.ignoreWall = false;
        }
        var r = Lobby.instance!.returnPosition.Position;
        player.Position = new Vector3(r.X, r.Y, player.Position.Z);
        player.peaceMaker.ResetBullet();
        gameOverTextAnimator?.SetTrigger("Play");
        GameManager.phase = GameManager.Phase.lobby;
        GameManager.OnArriveLobby();
        StageMaker.instance!.RemakeStage();
    }

    public void Validate(ValidationContext ctx)
    {
        if (playerForGameOver is null) ctx.Error(nameof(playerForGameOver), "GameOverSequence needs the figure that stands in for the player ('playerForGameOver' is not set)");
        if (timeScaleController is null) ctx.Error(nameof(timeScaleController), "GameOverSequence needs its time factor ('timeScaleController' is not set)");
    }
}
