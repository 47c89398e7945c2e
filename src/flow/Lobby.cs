using Catchfire.Platform;
using Catchfire.Progress;

namespace Catchfire.Flow;

/// <summary>
/// The lobby's fixed points: where the player returns, where the stage is attached, and the
/// camera wall behind the player on arrival; the stage terminal is hidden when the lobby starts.
/// While the player is in the lobby it banks the run's money and flushes the preference store once
/// a second. For now that is all: the furniture that follows the player's progress (keys,
/// monitor, gates, the ad offer) comes with the rest of the lobby.
/// </summary>
public sealed class Lobby : Behaviour
{
    /// <summary>The most recently created lobby: the one standing at the origin.</summary>
    public static Lobby? instance;

    /// <summary>Where the player is put on arrival in the lobby.</summary>
    public Entity returnPosition = null!;

    /// <summary>The stage point: a stage's origin is placed at its x and y.</summary>
    public Entity nextStageMakePos = null!;

    /// <summary>A camera wall activated on arrival in the lobby.</summary>
    public Entity? backCameraWall;

    /// <summary>The stage terminal, shown after a failed run once the tutorial is done.</summary>
    public Entity? stageReroller;

    /// <summary>While true the player is in the lobby (the start of a run sets it false).</summary>
    public bool inLobby = true;

    /// <summary>Seconds of real time since the last periodic save.</summary>
    public float saveTimeCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => stageReroller?.SetActive(false);

    /// <summary>While in the lobby: once more than a second of real time has passed, banks the run's money and flushes the store.</summary>
    protected override void Update()
    {
        if (inLobby) Wallet.SaveOncePerSecond(World, ref saveTimeCount);
    }

    /// <summary>Activates the back camera wall.</summary>
    public void CloseBackCameraWall() => backCameraWall?.SetActive(true);
}
