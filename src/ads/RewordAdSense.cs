using Catchfire.Platform;

namespace Catchfire.Ads;

/// <summary>
/// The rewarded-ad logic. For now only the progress counter toward the offer and the request
/// hook the lobby calls; the ad window, the video and the reward come with the ad flow.
/// </summary>
public sealed class RewordAdSense : Behaviour
{
    public static RewordAdSense? instance;

    /// <summary>Progress toward the next offer (shown from 10 on); saved under "clearStagesForRewordAdSense".</summary>
    public static int clearStagesForRewordAdSense;

    /// <summary>How often an ad was asked for; until the ad flow exists a request goes nowhere.</summary>
    public int requestedAds { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Adds to the counter and saves it.</summary>
    public static void AddClearCount(int count) => SetClearCount(clearStagesForRewordAdSense + count);

    /// <summary>Sets the counter and saves it; without an ad logic in the scene there is no store to save to.</summary>
    public static void SetClearCount(int count)
    {
        clearStagesForRewordAdSense = count;
        instance?.World.Prefs.SetInt("clearStagesForRewordAdSense", count);
    }

    /// <summary>Makes sure an ad is loaded or loading.</summary>
    public void RequestAd() => requestedAds++;
}
