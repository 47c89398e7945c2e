namespace Catchfire.Platform.Ads;

/// <summary>
/// A loaded rewarded ad. It is shown at most once. Its notifications may arrive on any thread;
/// subscribe to them before <see cref="Show"/>.
/// </summary>
public interface IRewardedAd
{
    /// <summary>True while the ad can be shown now (loaded, not shown yet, not destroyed, no other ad on screen).</summary>
    bool CanShowAd();

    /// <summary>
    /// Shows the ad full screen. <paramref name="onUserEarnedReward"/> is called once the user has
    /// watched enough to earn the reward; an ad closed before that calls it never. An ad that
    /// cannot be shown raises <see cref="OnAdFullScreenContentFailed"/> instead.
    /// </summary>
    void Show(Action<AdReward> onUserEarnedReward);

    /// <summary>The full-screen ad was closed (after the reward, or before it).</summary>
    event Action? OnAdFullScreenContentClosed;

    /// <summary>The ad could not be shown.</summary>
    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Releases the ad; it raises nothing afterwards.</summary>
    void Destroy();
}
