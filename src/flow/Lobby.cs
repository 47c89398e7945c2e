using Catchfire.Ads;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Progress;

namespace Catchfire.Flow;

/// <summary>
/// The lobby at the origin: its fixed points (where the player returns, where the stage is
/// attached), its furniture switched by the player's progress (keys, monitor, gates, the stage
/// terminal, the ad offer), and, while <see cref="inLobby"/>, banking the run's coins and flushing
/// the preference store once a second of real time.
/// </summary>
public sealed class Lobby : Behaviour, IContentValidation
{
    /// <summary>The lobby most recently created: the one standing at the origin.</summary>
    public static Lobby? instance;

    /// <summary>Where the player is put on arrival; the end line of the clear's walk back.</summary>
    public Entity returnPosition = null!;

    /// <summary>A stage's origin is placed at its x and y.</summary>
    public Entity nextStageMakePos = null!;

    /// <summary>A camera wall switched on at each arrival.</summary>
    public Entity? backCameraWall;

    /// <summary>Shown only before the first clear.</summary>
    public Entity? keys;

    /// <summary>Shown from the first clear on.</summary>
    public Entity? monitor;

    /// <summary>The rewarded-ad offer.</summary>
    public Entity? rewordAdSenseCaller;

    /// <summary>The stage terminal, offered after a failed run once the tutorial is done.</summary>
    public Entity? stageReroller;

    public Gate? shopGate;
    public Gate? practiceGate;

    /// <summary>While true, the periodic save runs.</summary>
    public bool inLobby = true;

    /// <summary>Real seconds since the last periodic save.</summary>
    public float saveTimeCount;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        stageReroller?.SetActive(false);
        keys?.SetActive(GameManager.finishedTutorial == 0);
        monitor?.SetActive(GameManager.finishedTutorial >= 1);
        if (GameManager.finishedTutorial < 3)
        {
            practiceGate?.Close();
            shopGate?.Close();
        }
        else
        {
            practiceGate?.Open();
            shopGate?.Open();
        }
        ChangeRewordAdSenseActive();
    }

    protected override void Update()
    {
        if (inLobby) Wallet.SaveOncePerSecond(World, ref saveTimeCount);
    }

    /// <summary>Switches the back camera wall on.</summary>
    public void CloseBackCameraWall() => backCameraWall?.SetActive(true);

    /// <summary>Shows the ad offer, and asks for an ad, once the counter has reached 10; hides it below.</summary>
    public void ChangeRewordAdSenseActive()
    {
        if (RewordAdSense.clearStagesForRewordAdSense >= 10)
        {
            rewordAdSenseCaller?.SetActive(true);
            RewordAdSense.instance?.RequestAd();
        }
        else rewordAdSenseCaller?.SetActive(false);
    }

    public void Validate(ValidationContext ctx)
    {
        if (returnPosition is null) ctx.Error(nameof(returnPosition), "Lobby needs the point players return to ('returnPosition' is not set)");
        if (nextStageMakePos is null) ctx.Error(nameof(nextStageMakePos), "Lobby needs the point stages are attached at ('nextStageMakePos' is not set)");
    }
}
