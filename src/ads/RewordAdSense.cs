using System.Globalization;
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;
using Catchfire.Players;
using Catchfire.Progress;

namespace Catchfire.Ads;

/// <summary>
/// The rewarded-ad logic and its progress counter. The counter grows with runs (2 per clear, 1
/// per game over after the tutorial) and the lobby offers a video from 10 on; watching one to its
/// reward pays <see cref="defaultRewordAmount"/> × the rank's money factor as a stream of coins
/// (<see cref="rewordEffectPrefab"/>) and sets the counter back to 0.
/// <para>
/// The ad service calls back on threads of its own; every completion and notification is handed
/// to the world's thread and handled at the start of the next frame. A shown ad is spent: it is
/// let go when it is shown, so a newer load cannot destroy it while it plays and it cannot be
/// shown (or pay) a second time. An ad closed before its reward, or one that fails to show, gets a
/// fresh one loaded, so the offer can be tried again.
/// </para>
/// </summary>
public sealed class RewordAdSense : Behaviour
{
    /// <summary>The preference key of the counter.</summary>
    public const string ClearCountKey = ProgressKeys.clearStagesForRewordAdSense;

    public static RewordAdSense? instance;

    /// <summary>Progress toward the next offer; stored under <see cref="ClearCountKey"/>.</summary>
    public static int clearStagesForRewordAdSense;

    public Window? window;
    public TextLabel? text;

    /// <summary>The reward before the rank's money factor.</summary>
    public float defaultRewordAmount = 500;
    public Animator? failedRewardAnimator;
    public AdSenseRewardEffect? rewordEffectPrefab;

    /// <summary>The loaded ad waiting to be shown, or null.</summary>
    [NotCopied] public IRewardedAd? rewardedAd;

    /// <summary>The offer object that opened the window last; null once that offer is destroyed.</summary>
    [NotCopied] public AdSenseWindowCaller? caller;

    // The ad on screen (or shown last), kept until the next one is shown so its reward can still arrive.
    private IRewardedAd? shownAd;
    private bool shownAdPaid;

    protected override void Awake()
    {
        instance = this;
        World.Ads.Initialize(static () => { });
    }

    protected override void Start() => RequestAd();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        rewardedAd?.Destroy();
        shownAd?.Destroy();
        rewardedAd = shownAd = null;
    }

    /// <summary>Adds to the counter and stores it.</summary>
    public static void AddClearCount(int count) => SetClearCount(clearStagesForRewordAdSense + count);

    /// <summary>Sets the counter and stores it (in the world of the scene's ad logic, when there is one).</summary>
    public static void SetClearCount(int count)
    {
        clearStagesForRewordAdSense = count;
        instance?.World.Prefs.SetInt(ClearCountKey, count);
    }

    /// <summary>Makes sure an ad is loaded or loading: loads one unless the held ad can be shown. Loads may overlap; the last to complete is kept.</summary>
    public void RequestAd()
    {
        if (rewardedAd is not null && rewardedAd.CanShowAd()) return;
        var ads = World.Ads;
        var unit = World.Content?.Project.adUnitId ?? "";
        ads.LoadRewardedAd(unit, ads.CreateRequest(), (ad, error) => World.MainThread.Post(() => OnLoaded(ad, error)));
    }

    private void OnLoaded(IRewardedAd? ad, AdError? error)
    {
        if (Destroyed)
        {
            ad?.Destroy();
            return;
        }
        if (ad is null || error is not null)
        {
            // No retry: the next request tries again, and asking to watch meanwhile plays the failure.
            World.Log.Log($"warning: no rewarded ad was loaded ({error?.message ?? "the service gave none"})");
            ad?.Destroy();
            return;
        }
        ad.OnAdFullScreenContentClosed += () => World.MainThread.Post(() => OnAdClosed(ad));
        ad.OnAdFullScreenContentFailed += e => World.MainThread.Post(() => OnAdFailed(ad, e));
        rewardedAd?.Destroy();
        rewardedAd = ad;
    }

    /// <summary>Remembers the offer object and opens the window.</summary>
    public void Call(AdSenseWindowCaller caller)
    {
        this.caller = caller;
        window?.Open();
    }

    /// <summary>Shows the held ad; with none that can be shown, plays the failure.</summary>
    public void LookRewordAdSense()
    {
        if (rewardedAd is not { } ad || !ad.CanShowAd())
        {
            OnFailedLookAdSense();
            return;
        }
        rewardedAd = null;
        if (shownAd is not null && shownAd != ad) shownAd.Destroy();
        shownAd = ad;
        shownAdPaid = false;
        var paid = false;
        ad.Show(_ => World.MainThread.Post(() =>
        {
            // A service that reports the reward twice still pays once.
            if (Destroyed || paid) return;
            paid = true;
            if (ad == shownAd) shownAdPaid = true;
            OnCompleteLookAdSense();
        }));
    }

    /// <summary>Writes the reward amount into <see cref="text"/>.</summary>
    public void UpdateRewordAmount()
    {
        if (text is not null) text.text = GetRewordAmount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Grants the reward: the counter goes back to 0, the coin stream starts at the player and the
    /// offer object hides. A stream template that would pay no coins pays the reward in one sum
    /// instead, so a reward is never granted without its money.
    /// </summary>
    public void OnCompleteLookAdSense()
    {
        SetClearCount(0);
        var amount = GetRewordAmount();
        var at = Player.instance is { } player ? player.Position : Position;
        if (rewordEffectPrefab is not null && rewordEffectPrefab.remainCoins > 0)
        {
            var effect = Copy(rewordEffectPrefab.Entity, at, Quaternion.Identity).GetComponent<AdSenseRewardEffect>()!;
            effect.SetParam(amount / effect.remainCoins);
        }
        else Wallet.instance?.AddTmpMoney(amount);
        caller?.OnCompleteShowAdsense();
    }

    /// <summary>Plays the failure message.</summary>
    public void OnFailedLookAdSense() => failedRewardAnimator?.SetTrigger("Play");

    private void OnAdClosed(IRewardedAd ad)
    {
        // Closed before its reward: nothing is paid and the counter stays; a fresh ad is loaded,
        // the shown one being spent, so the offer can be tried again. A paid offer waits for the
        // lobby to show it again.
        if (Destroyed || ad != shownAd || shownAdPaid) return;
        RequestAd();
    }

    private void OnAdFailed(IRewardedAd ad, AdError error)
    {
        if (Destroyed || (ad != shownAd && ad != rewardedAd)) return;
        World.Log.Log($"warning: the rewarded ad could not be shown ({error.message})");
        OnFailedLookAdSense();
        RequestAd();
    }

    private float GetRewordAmount() => defaultRewordAmount * Udemae.CurrentMoneyCoefficient;
}
