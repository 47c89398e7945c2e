using Catchfire.Platform;
using Catchfire.Progress;

namespace Catchfire.Ads;

/// <summary>
/// The rewarded-ad offer. For now only its counter, progress toward the next offer, which is
/// kept in the preference store, and the request the lobby makes; the offer, the ad window, the
/// video and the reward come with the ads.
/// </summary>
public sealed class RewordAdSense : Behaviour
{
    public const string ClearCountKey = ProgressKeys.clearStagesForRewordAdSense;

    public static RewordAdSense? instance;

    /// <summary>Progress toward the next offer: 2 per clear, 1 per failed run after the tutorial.</summary>
    public static int clearStagesForRewordAdSense;

    /// <summary>How often an ad was asked for; until the ad flow exists a request goes nowhere.</summary>
    public int requestedAds { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Sets the counter and stores it (in the store of the offer's world; kept in memory only when the scene has no offer).</summary>
    public static void SetClearCount(int count)
    {
        clearStagesForRewordAdSense = count;
        instance?.World.Prefs.SetInt(ClearCountKey, clearStagesForRewordAdSense);
    }

    /// <summary>Adds to the counter and stores it.</summary>
    public static void AddClearCount(int count) => SetClearCount(clearStagesForRewordAdSense + count);

    /// <summary>Makes sure an ad is loaded or loading.</summary>
    public void RequestAd() => requestedAds++;
}
