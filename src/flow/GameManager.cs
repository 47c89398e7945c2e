using System.Numerics;
using Catchfire.Ads;
using Catchfire.Platform;
using Catchfire.Players;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Flow;

/// <summary>
/// Owns the game's global state: the game clock (the product of the active time factors, and
/// the frame's game time), the run's phase and distance, the platform flag, the difficulty
/// factor, the tutorial counter and the retry flag. On its first frame it loads the saved
/// progress and builds the lobby with the first stage; afterwards it offers the transitions the
/// sequences call: arrival in the lobby, the start of a run and the end of a cleared run.
/// <para>
/// Its per-frame step runs before every other behaviour's (<see cref="RunsFirstAttribute"/>),
/// wherever it stands in the scene: everything that moves, counts down or fires reads
/// <see cref="deltaTime"/> and <see cref="timeScale"/> in its own step and gets this frame's clock.
/// </para>
/// <para>
/// In a scene without a <see cref="StageMaker"/> (the practice room, small test scenes) it only
/// keeps the clock: no progress is loaded and no lobby is built. Whatever else the transitions
/// call on (the lobby, the wallet, the rank, the camera, the deadline) is skipped when the scene
/// has none.
/// </para>
/// </summary>
[RunsFirst]
public sealed class GameManager : Behaviour
{
    public enum Phase { lobby = 0, playing = 1 }

    public enum Platform { pc = 0, tablet = 1 }

    // The upgrade keys that ResetReinforceAndShopData sets back to 0, in the order it writes them.
    private static readonly string[] ReinforceKeys =
        { ProgressKeys.reloadPower, ProgressKeys.movePower, ProgressKeys.rapidPower, ProgressKeys.capacityPower, ProgressKeys.canFixBodyShape };

    /// <summary>Product of the active time factors, recomputed once per frame.</summary>
    public static float timeScale { get; private set; } = 1;

    /// <summary>Game time of the current frame in seconds: the engine's frame time × timeScale.</summary>
    public static float deltaTime { get; private set; }

    public static Phase phase = Phase.lobby;

    /// <summary>
    /// The player's horizontal distance from distancePivot, kept up to date while playing; it
    /// holds still while the game-over sequence plays (the player is parked out of the way then).
    /// </summary>
    public static float distance;

    /// <summary>The player's x at the start of the run.</summary>
    public static float distancePivot;

    /// <summary>Touch pads (tablet) or the keyboard (pc) feed the controller.</summary>
    public static Platform platform = Platform.pc;

    /// <summary>The current rank's difficulty factor (enemy fire, bullet speed, the deadline).</summary>
    public static float difficulty = 1;

    /// <summary>Runs cleared so far (not capped at 3): 0, 1 and 2 pick the tutorial stages, 3 and more a drawn stage.</summary>
    public static int finishedTutorial;

    /// <summary>True once the current stage has been failed; a clear or a newly drawn stage clears it.</summary>
    public static bool retrying;

    // The game manager of the running world: the class-wide transitions reach its world's store through it.
    private static GameManager? instance;

    /// <summary>Debug switches applied on creation and on the first frame.</summary>
    public DebugParam? debugParam;

    /// <summary>
    /// Sets the platform to the touch pads (a desktop player may ask for the keyboard at launch
    /// with the world option "platform" = "pc"), then applies the first debug switches.
    /// </summary>
    protected override void Awake()
    {
        instance = this;
        platform = World.Options.TryGetValue("platform", out var p) && p == "pc" ? Platform.pc : Platform.tablet;
        debugParam?.ApplyDebugParam1();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Loads the saved progress in this order: the tutorial counter, the banked money, the rank,
    /// the rank gauge and the ad counter; applies the second debug switches; then builds the lobby.
    /// A stored value outside its range is clamped or defaulted with a line in the log: a negative
    /// tutorial or ad counter reads as 0, a money that is not a finite number as the wallet's own,
    /// and the rank keeps to its list (<see cref="Udemae.SetUdemae"/>, <see cref="Udemae.SetUdemaeGauge"/>).
    /// </summary>
    protected override void Start()
    {
        if (StageMaker.instance is null) return;
        var prefs = World.Prefs;
        finishedTutorial = SavedValues.ReadCount(World, ProgressKeys.finishedTutorial);
        if (Wallet.instance is { } wallet) wallet.money = SavedValues.ReadFinite(World, ProgressKeys.money, wallet.money);
        if (Udemae.instance is { } udemae)
        {
            udemae.SetUdemae(prefs.GetInt(ProgressKeys.udemae, 0));
            udemae.SetUdemaeGauge(prefs.GetFloat(ProgressKeys.udemaeGauge, 0));
        }
        RewordAdSense.SetClearCount(SavedValues.ReadCount(World, ProgressKeys.clearStagesForRewordAdSense));
        debugParam?.ApplyDebugParam2();
        StartLobby();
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
        if (phase == Phase.playing && Player.instance is { } player && GameOverSequence.instance is not { playing: true })
            distance = player.Position.X - distancePivot;
    }

    // Clears the field, builds the lobby with the next stage, shows the rank once a run has been
    // cleared, and arrives in the lobby.
    private static void StartLobby()
    {
        ResetField();
        StageMaker.instance?.MakeLobbyStage();
        if (finishedTutorial > 0) Udemae.instance?.animator?.SetInteger("visibility", 1);
        OnArriveLobby();
    }

    /// <summary>Destroys the lobby and stage copies.</summary>
    public static void ResetField() => StageMaker.instance?.DestroyAllStage();

    /// <summary>
    /// Arrival in the lobby (start-up, the end of a clear, the end of a game over): the camera's
    /// edge collider goes off, the run's money is banked, the player stands at the lobby's return
    /// point (keeping its z), the camera follows freely, the lobby's back camera wall closes and
    /// the language panel shows.
    /// </summary>
    public static void OnArriveLobby()
    {
        CameraEdgeCollider.instance?.Disable();
        Wallet.instance?.TmpMoneyToMoney();
        if (Player.instance is { } player && Lobby.instance?.returnPosition is { } back)
        {
            var r = back.Position;
            player.Position = new Vector3(r.X, r.Y, player.Position.Z);
        }
        if (FollowCamera.instance is { } camera) camera.cameraMode = FollowCamera.CameraMode.free;
        Lobby.instance?.CloseBackCameraWall();
        Language.instance?.Display();
    }

    /// <summary>
    /// The start of a run, when the start sequence has walked the player past the stage's start
    /// marker: the camera's edge collider goes on, the stage maker moves to the player's x, the
    /// deadline starts and moves to the origin, the phase becomes playing with the distance
    /// measured from here (so it is 0), and the camera follows horizontally from y 0.
    /// </summary>
    public static void OnGameStart()
    {
        CameraEdgeCollider.instance?.Enable();
        var px = Player.instance?.Position.X ?? 0;
        if (StageMaker.instance is { } maker) maker.Position = new Vector3(px, 0, 0);
        if (Deadline.instance is { } deadline)
        {
            deadline.StartDeadLine();
            deadline.Position = Vector3.Zero;
        }
        phase = Phase.playing;
        distancePivot = px;
        distance = px - distancePivot;
        if (FollowCamera.instance is { } camera)
        {
            camera.cameraMode = FollowCamera.CameraMode.horizontal;
            camera.Position = camera.Position with { Y = 0 };
        }
    }

    /// <summary>The end of a cleared run: back to the lobby phase, the tutorial counter stored, then the arrival in the lobby.</summary>
    public static void OnGameClear()
    {
        phase = Phase.lobby;
        instance?.World.Prefs.SetInt(ProgressKeys.finishedTutorial, finishedTutorial);
        OnArriveLobby();
    }

    /// <summary>
    /// Stores 0 under every upgrade key and resets every registered shop, in registry order. The
    /// upgrade levels in memory stay as they are until the next start.
    /// </summary>
    public static void ResetReinforceAndShopData()
    {
        if (instance is not null)
            foreach (var key in ReinforceKeys) instance.World.Prefs.SetInt(key, 0);
        foreach (var shop in Shop.shops) shop.ResetLevel();
    }
}
