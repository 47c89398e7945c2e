using System.Runtime.ExceptionServices;

namespace Catchfire.Platform.Ads;

/// <summary>
/// The desktop's advertising service: a simulation that behaves as a real one does, without a
/// network. A load completes after <see cref="SimulatedAdSettings.LoadDelay"/>; a shown ad puts a
/// placeholder video on screen (<see cref="Video"/>, drawn by the host) whose countdown must end
/// for the reward to be earned; closing it sooner earns nothing. The settings can make every load
/// fail, every show fail, or the user close every video early.
/// <para>
/// Its clock is the game's real frame time, handed in by <see cref="Advance"/> before each frame,
/// so a seeded or recorded run replays alike. Everything that falls due (completions,
/// notifications, the reward) is called on a thread of its own, as a real service calls back, and
/// <see cref="Advance"/> returns once those calls are done.
/// </para>
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    /// <summary>Error codes the service reports.</summary>
    public const int InvalidRequest = 1, NoFill = 3, ShowFailed = 4, AlreadyUsed = 5;

    private readonly object gate = new();
    private readonly List<(double at, long order, Action action)> due = new();
    private double now;
    private long order;
    private SimulatedVideo? video;

    public SimulatedAdService(SimulatedAdSettings? settings = null) => Settings = settings ?? new SimulatedAdSettings();

    public SimulatedAdSettings Settings { get; }

    /// <summary>The video on screen, or null.</summary>
    public SimulatedVideo? Video
    {
        get { lock (gate) return video; }
    }

    /// <summary>Seconds the service's clock has run.</summary>
    public double Now
    {
        get { lock (gate) return now; }
    }

    /// <summary>Calls waiting for the clock.</summary>
    public int Pending
    {
        get { lock (gate) return due.Count; }
    }

    /// <summary>
    /// Runs the clock on by the frame's time and makes the calls that fell due, in time order (and
    /// the order they were scheduled), on another thread; returns when they are done. An exception
    /// of one of them is rethrown here.
    /// </summary>
    public void Advance(float seconds)
    {
        lock (gate)
        {
            if (seconds > 0) now += seconds;
            if (due.Count == 0 || due[0].at > now) return;
        }
        RunDueOnWorker();
    }

    // Apart from Advance, so a frame with nothing due makes no closure.
    private void RunDueOnWorker()
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try { RunDue(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "ad service" };
        worker.Start();
        worker.Join();
        if (failure is not null) ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private void RunDue()
    {
        while (true)
        {
            Action action;
            lock (gate)
            {
                if (due.Count == 0 || due[0].at > now) return;
                action = due[0].action;
                due.RemoveAt(0);
            }
            action();
        }
    }

    /// <summary>Schedules a call <paramref name="seconds"/> from now on the service's clock (0: at the next advance).</summary>
    private void After(double seconds, Action action)
    {
        lock (gate)
        {
            var entry = (now + Math.Max(0, seconds), order++, action);
            var i = due.Count;
            while (i > 0 && due[i - 1].at > entry.Item1) i--;
            due.Insert(i, entry);
        }
    }

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        After(0, onInitialized);
    }

    public AdRequest CreateRequest() => new();

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<IRewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        // The errors never repeat the unit's identifier: it is a deployment secret kept out of logs.
        if (string.IsNullOrWhiteSpace(adUnitId))
            After(Settings.LoadDelay, () => onLoaded(null, new AdError(InvalidRequest, "no ad unit identifier is set")));
        else if (Settings.Simulation == AdSimulation.failLoad)
            After(Settings.LoadDelay, () => onLoaded(null, new AdError(NoFill, "no ad could be loaded (simulated failure)")));
        else
            After(Settings.LoadDelay, () => onLoaded(new Ad(this), null));
    }

    private sealed class Ad : IRewardedAd
    {
        private readonly SimulatedAdService service;
        private bool used, destroyed;

        public Ad(SimulatedAdService service) => this.service = service;

        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;

        public bool CanShowAd()
        {
            lock (service.gate) return !used && !destroyed && service.video is null;
        }

        public void Show(Action<AdReward> onUserEarnedReward)
        {
            ArgumentNullException.ThrowIfNull(onUserEarnedReward);
            var settings = service.Settings;
            lock (service.gate)
            {
                if (destroyed) return;
                if (used || service.video is not null)
                {
                    var why = used ? "this ad was shown already" : "another ad is on screen";
                    service.After(settings.FailDelay, () => Fail(new AdError(AlreadyUsed, why)));
                    return;
                }
                used = true;
                if (settings.Simulation == AdSimulation.failShow)
                {
                    service.After(settings.FailDelay, () => Fail(new AdError(ShowFailed, "the video could not be shown (simulated failure)")));
                    return;
                }
                SimulatedVideo shown = null!;
                shown = service.video = new SimulatedVideo(this, service.now, settings.VideoSeconds, () => service.Now, () => service.After(0, () => Close(shown)));
                service.After(settings.VideoSeconds, () => Reward(shown, onUserEarnedReward));
                if (settings.Simulation == AdSimulation.closeEarly) service.After(settings.CloseEarlyAfter, () => Close(shown));
            }
        }

        private void Reward(SimulatedVideo shown, Action<AdReward> onUserEarnedReward)
        {
            lock (service.gate)
            {
                if (destroyed || shown.Closed) return;
                shown.Rewarded = true;
            }
            onUserEarnedReward(new AdReward("coins", 1));
            service.After(service.Settings.EndScreenSeconds, () => Close(shown));
        }

        private void Close(SimulatedVideo? shown)
        {
            Action? closed;
            lock (service.gate)
            {
                if (shown is null || shown.Closed) return;
                shown.Closed = true;
                if (service.video == shown) service.video = null;
                closed = destroyed ? null : OnAdFullScreenContentClosed;
            }
            closed?.Invoke();
        }

        private void Fail(AdError error)
        {
            Action<AdError>? failed;
            lock (service.gate) failed = destroyed ? null : OnAdFullScreenContentFailed;
            failed?.Invoke(error);
        }

        public void Destroy()
        {
            SimulatedVideo? shown;
            lock (service.gate)
            {
                destroyed = true;
                shown = service.video;
            }
            // A destroyed ad takes its video off the screen, without a reward or a notification.
            if (shown is not null && shown.Owner == this) Close(shown);
        }
    }
}
