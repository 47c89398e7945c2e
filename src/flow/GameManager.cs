using Catchfire.Players;
using Catchfire.Platform;
using Catchfire.Progress;

namespace Catchfire.Flow;

/// <summary>
/// Owns the game's global state: the game clock (the product of the active time factors, and
/// the frame's game time), the run's phase and distance, the platform flag, the difficulty
/// factor, the tutorial counter and the retry flag.
/// <para>
/// Its per-frame step runs before every other behaviour's (<see cref="RunsFirstAttribute"/>),
/// wherever it stands in the scene: everything that moves, counts down or fires reads
/// <see cref="deltaTime"/> and <see cref="timeScale"/> in its own step and gets this frame's clock.
/// </para>
/// <para>
/// Partly built. The first frame loads the tutorial counter, the money, the rank and the rank
/// gauge, shows the rank display once a run has been cleared, and banks the pot as the arrival in
/// the lobby does. Not built yet: loading the ad counter, building the lobby and the first stage
/// and placing the player at the lobby's return point; the rest of the transitions the sequences
/// call (<c>OnArriveLobby</c>, <c>OnGameStart</c>, <c>OnGameClear</c>) and the lobby start
/// (<c>StartLobby</c>); the reset operations (<c>ResetField</c>, <c>ResetReinforceAndShopData</c>);
/// the debug switches (<c>debugParam</c>). They wait for the stage maker, the lobby, the deadline,
/// the camera's edge walls, the language panel and the ad offer. Until then nothing sets
/// <see cref="phase"/> or <see cref="retrying"/>: a run stays in the lobby phase and
/// <see cref="distance"/> stays 0.
/// </para>
/// </summary>
[RunsFirst]
public sealed class GameManager : Behaviour
{
    public enum Phase { lobby = 0, playing = 1 }

    public enum Platform { pc = 0, tablet = 1 }

    /// <summary>Product of the active time factors, recomputed once per frame.</summary>
    public static float timeScale { get; private set; } = 1;

    /// <summary>Game time of the current frame in seconds: the engine's frame time × timeScale.</summary>
    public static float deltaTime { get; private set; }

    public static Phase phase = Phase.lobby;

    /// <summary>The player's horizontal distance from distancePivot, kept up to date while playing.</summary>
    public static float distance;

    /// <summary>The player's x at the start of the run.</summary>
    public static float distancePivot;

    /// <summary>Touch pads (tablet) or the keyboard (pc) feed the controller.</summary>
    public static Platform platform = Platform.pc;

    /// <summary>The current rank's difficulty factor (enemy fire, bullet speed, the deadline).</summary>
    public static float difficulty = 1;

    /// <summary>Runs cleared so far; decides tutorial stages, gates and the catch area.</summary>
    public static int finishedTutorial;

    /// <summary>True once the current stage has been failed.</summary>
    public static bool retrying;

    protected override void Awake()
    {
        // Touch pads are the game's own route; a desktop player may ask for the keyboard at launch.
        platform = World.Options.TryGetValue("platform", out var p) && p == "pc" ? Platform.pc : Platform.tablet;
    }

    /// <summary>
    /// The first frame, after every creation step: "finishedTutorial" (default 0, below 0 reads as
    /// 0), "money" (default: the wallet's own money), "udemae" handed to the rank's SetUdemae,
    /// "udemaeGauge" to its SetUdemaeGauge; then the rank display is shown when a run has been
    /// cleared, and the pot is banked.
    /// </summary>
    protected override void Start()
    {
        finishedTutorial = SavedValues.ReadCount(World, ProgressKeys.finishedTutorial);
        var wallet = Wallet.instance;
        if (wallet is not null) wallet.money = SavedValues.ReadFinite(World, ProgressKeys.money, wallet.money);
        Udemae.instance?.SetUdemae(World.Prefs.GetInt(ProgressKeys.udemae, 0));
        Udemae.instance?.SetUdemaeGauge(World.Prefs.GetFloat(ProgressKeys.udemaeGauge, 0));
        if (finishedTutorial > 0) Udemae.instance?.animator?.SetInteger("visibility", 1);
        wallet?.TmpMoneyToMoney();
    }

    protected override void Update()
    {
        var scale = 1f;
        var factors = TimeScaleController.timeScaleControllers;
        for (var i = 0; i < factors.Count; i++)
        {
            var f = factors[i];
            // Only the factor's own active flag counts; a factor under an inactive parent still applies.
            if (f.Entity.ActiveSelf) scale *= f.timeScale;
        }
        timeScale = scale;
        deltaTime = World.Time.DeltaTime * timeScale;
        if (phase == Phase.playing && Player.instance is { } player)
            distance = player.Position.X - distancePivot;
    }
}
