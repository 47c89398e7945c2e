namespace Catchfire.Platform.Ads;

/// <summary>
/// The rewarded-video advertising service, in the shape the game uses it: initialise, create a
/// request, load an ad for an ad unit. Completions may be called on any thread, as a real
/// service calls back on its own; the game hands them to its world's thread
/// (<see cref="World.MainThread"/>) before it acts on them.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service; <paramref name="onInitialized"/> is called once it is ready.</summary>
    void Initialize(Action onInitialized);

    /// <summary>A request with the service's default options.</summary>
    AdRequest CreateRequest();

    /// <summary>
    /// Loads a rewarded ad for the ad unit. <paramref name="onLoaded"/> is called once, with the
    /// loaded ad and no error, or with no ad and the error.
    /// </summary>
    void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded);
}
