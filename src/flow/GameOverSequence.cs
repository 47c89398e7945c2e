using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Platform;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Flow;

/// <summary>
/// What happens when the player is hit. For now: the game freezes for a moment with the hit shown,
/// then the bullets and enemies go and the player stands again with an empty gun. In a scene with
/// a stage maker the player is back in the lobby, in front of a fresh copy of the same stage, and
/// a failed run marks the stage as retried and, once the tutorial is done, costs 12 points of rank
/// gauge on its first failure (a retry costs nothing and shows the rank instead); elsewhere (the
/// practice room) the room is rebuilt from its template and the player stands at the start. The
/// full sequence (the figure flown back to the lobby, the ad counter) comes later.
/// </summary>
public sealed class GameOverSequence : Behaviour
{
    public static GameOverSequence? instance;

    public TimeScaleController? timeScaleController;

    /// <summary>The room rebuilt after a hit.</summary>
    public Entity? roomPref;

    /// <summary>Where the player starts again.</summary>
    public Entity? returnPosition;

    /// <summary>Shown while the hit is on screen.</summary>
    public Entity? hitVisual;

    /// <summary>Seconds of real time the hit stays on screen.</summary>
    public float holdTime = 1;

    public bool playing;

    private Entity? room;
    private float time;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (roomPref is not null) room = Copy(roomPref);
        hitVisual?.SetActive(false);
    }

    /// <summary>Starts the hit; ignored while one is showing.</summary>
    public void Play()
    {
        if (playing) return;
        playing = true;
        time = 0;
        if (timeScaleController is not null) timeScaleController.timeScale = 0;
        if (hitVisual is not null)
        {
            hitVisual.SetActive(true);
            if (Player.instance is { } p) hitVisual.Position = p.Entity.Position with { Z = hitVisual.Position.Z };
        }
    }

    protected override void Update()
    {
        if (!playing) return;
        time += World.Time.DeltaTime;
        if (time < holdTime) return;

        Bullet.DestroyAllBullets();
        Enemy.DestroyAllEnemies();
        if (StageMaker.instance is { } maker) ReturnToLobby(maker);
        else RebuildRoom();
        if (timeScaleController is not null) timeScaleController.timeScale = 1;
        hitVisual?.SetActive(false);
        playing = false;
    }

    private void ReturnToLobby(StageMaker maker)
    {
        Deadline.instance?.StopDeadLine();
        if (GameManager.phase == GameManager.Phase.playing)
        {
            ChargeRank();
            GameManager.retrying = true;
        }
        if (Lobby.instance is { } lobby) lobby.inLobby = true;
        if (GameManager.finishedTutorial >= 3) Lobby.instance?.stageReroller?.SetActive(true);
        Player.instance?.peaceMaker.ResetBullet();
        GameManager.phase = GameManager.Phase.lobby;
        GameManager.OnArriveLobby();
        maker.RemakeStage();
    }

    // The first failure of a stage after the tutorial costs rank gauge; before that, or on a retry,
    // the rank is shown once a run has been cleared.
    private static void ChargeRank()
    {
        if (Udemae.instance is not { } udemae) return;
        if (GameManager.finishedTutorial >= 3 && !GameManager.retrying) udemae.StartAddUdemaeGaugeSequence(-12);
        else if (GameManager.finishedTutorial >= 1) udemae.animator?.SetInteger("visibility", 1);
    }

    private void RebuildRoom()
    {
        Destroy(room);
        if (roomPref is not null) room = Copy(roomPref);
        if (Player.instance is not { } player) return;
        if (returnPosition is not null)
        {
            var r = returnPosition.Position;
            player.Entity.Position = new Vector3(r.X, r.Y, player.Entity.Position.Z);
        }
        player.peaceMaker.ResetBullet();
    }
}
