using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Platform;
using Catchfire.Players;

namespace Catchfire.Flow;

/// <summary>
/// What happens when the player is hit. For now: the game freezes for a moment with the hit shown,
/// then the room is rebuilt from its template, the bullets go and the player stands at the start
/// with an empty gun. The full sequence (the figure flown back to the lobby) comes with the lobby.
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
        Destroy(room);
        if (roomPref is not null) room = Copy(roomPref);
        if (Player.instance is { } player)
        {
            if (returnPosition is not null)
            {
                var r = returnPosition.Position;
                player.Entity.Position = new Vector3(r.X, r.Y, player.Entity.Position.Z);
            }
            player.peaceMaker.ResetBullet();
        }
        if (timeScaleController is not null) timeScaleController.timeScale = 1;
        hitVisual?.SetActive(false);
        playing = false;
    }
}
