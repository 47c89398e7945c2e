namespace Catchfire.Platform.Ads;

/// <summary>
/// The service of a world that was given none: it initialises at once and every load fails with
/// <see cref="NoService"/>, so an ad offer in such a world plays its failure, never a reward.
/// </summary>
public sealed class UnavailableAdService : IAdService
{
    /// <summary>The code of the error every load reports.</summary>
    public const int NoService = 1;

    public void Initialize(Action onInitialized) => onInitialized();

    public AdRequest CreateRequest() => new();

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) =>
        onLoaded(null, new AdError(NoService, "this program has no advertising service"));
}
