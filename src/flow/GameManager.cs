using System.Numerics;
using Catchfire.Ads;
using Catchfire.Players;
using Catchfire.Platform;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Stage;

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
/// On its first frame it loads the saved progress (tutorial counter, money, rank gauge, ad counter),
/// builds the lobby and the first stage and brings the player to the lobby's return point. Not built
/// yet: loading the rank through the rank list, the reset of upgrades and shops
/// (<c>ResetReinforceAndShopData</c>) and the debug switches (<c>debugParam</c>).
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

    // The store the static transitions write to.
    private static GameManager? current;

    protected override void Awake()
    {
        current = this;
        // Touch pads are the game's own route; a desktop player may ask for the keyboard at launch.
        platform = World.Options.TryGetValue("platform", out var p) && p == "pc" ? Platform.pc : Platform.tablet;
    }

    protected override void Start()
    {
        var prefs = World.Prefs;
        finishedTutorial = prefs.GetInt("finishedTutorial", 0);
        if (Wallet.instance is { } wallet) wallet.money = prefs.GetFloat("money", wallet.money);
        Udemae.udemae = prefs.GetInt("udemae", 0);
        Udemae.instance?.SetUdemaeGauge(prefs.GetFloat("udemaeGauge", 0));
        RewordAdSense.SetClearCount(prefs.GetInt("clearStagesForRewordAdSense", 0));
        StartLobby();
    }

    /// <summary>Destroys the lobby and the stage.</summary>
    public static void ResetField() => StageMaker.instance?.DestroyAllStage();

    private static void StartLobby()
    {
        if (StageMaker.instance is null) return; // a scene without stages (the practice room) has no lobby to build
        ResetField();
        StageMaker.instance.MakeLobbyStage();
        if (finishedTutorial > 0) Udemae.instance?.animator?.SetInteger("visibility", 1);
        OnArriveLobby();
    }

    /// <summary>
    /// Arrival in the lobby: the camera's edge collider off, the run's coins banked, the player at
    /// the lobby's return point, the camera free inside the lobby's back wall, the language panel shown.
    /// </summary>
    public static void OnArriveLobby()
    {
        CameraEdgeCollider.instance?.Disable();
        Wallet.instance?.TmpMoneyToMoney();
        var lobby = Lobby.instance!;
        if (Player.instance is { } player)
        {
            var r = lobby.returnPosition.Position;
            player.Position = new Vector3(r.X, r.Y, player.Position.Z);
        }
        if (FollowCamera.instance is { } camera) camera.cameraMode = FollowCamera.CameraMode.free;
        lobby.CloseBackCameraWall();
        Language.instance?.Display();
    }

    /// <summary>
    /// The start of a run: the edge collider on, the make point and the deadline brought to the
    /// player, phase playing, the distance counted from the player's x, the camera horizontal at y 0.
    /// </summary>
    public static void OnGameStart()
    {
        CameraEdgeCollider.instance?.Enable();
        var x = Player.instance?.Position.X ?? 0;
        if (StageMaker.instance is { } maker) maker.Position = new Vector3(x, 0, 0);
        if (Deadline.instance is { } line)
        {
            line.StartDeadLine();
            line.Position = Vector3.Zero;
        }
        phase = Phase.playing;
        distancePivot = x;
        distance = x - distancePivot;
        if (FollowCamera.instance is { } camera)
        {
            camera.cameraMode = FollowCamera.CameraMode.horizontal;
            camera.Position = camera.Position with { Y = 0 };
        }
    }

    /// <summary>The end of a cleared run: phase lobby, the tutorial counter saved, arrival in the lobby.</summary>
    public static void OnGameClear()
    {
        phase = Phase.lobby;
        current?.World.Prefs.SetInt("finishedTutorial", finishedTutorial);
        OnArriveLobby();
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
