using Catchfire.Platform.Ads;

namespace Catchfire.Tests.Support;

/// <summary>
/// An ad service the test answers by hand: it keeps every load's callback, and its ads keep their
/// reward callbacks, so a test completes them when (and on whichever thread) it likes.
/// </summary>
public sealed class FakeAdService : IAdService
{
    public readonly List<Action<IRewardedAd?, AdError?>> loads = new();

    public void Initialize(Action onInitialized) => onInitialized();

    public AdRequest CreateRequest() => new();

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded) => loads.Add(onLoaded);

    public sealed class Ad : IRewardedAd
    {
        public bool shown, destroyed;
        public Action<AdReward>? reward;

        /// <summary>The thread that subscribed to the closed notification.</summary>
        public int subscribedOn = -1;

        private Action? closed;

        public event Action? OnAdFullScreenContentClosed
        {
            add { subscribedOn = Environment.CurrentManagedThreadId; closed += value; }
            remove => closed -= value;
        }

        public event Action<AdError>? OnAdFullScreenContentFailed;

        public bool CanShowAd() => !shown && !destroyed;

        public void Show(Action<AdReward> onUserEarnedReward)
        {
            shown = true;
            reward = onUserEarnedReward;
        }

        public void Close() => closed?.Invoke();

        public void Fail() => OnAdFullScreenContentFailed?.Invoke(new AdError(9, "test failure"));

        public void Destroy() => destroyed = true;
    }

    /// <summary>Runs the action on a thread of its own and waits for it, as a service's callback would come.</summary>
    public static int OnAnotherThread(Action action)
    {
        var id = -1;
        var t = new Thread(() => { id = Environment.CurrentManagedThreadId; action(); });
        t.Start();
        t.Join();
        return id;
    }
}
