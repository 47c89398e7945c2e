using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Ads;

/// <summary>
/// The rewarded-ad offer in the lobby: a small fountain of decorative coins that, when used
/// (its interactive's event calls <see cref="CallAdSenseWindow"/>), opens the ad window. It hides
/// itself once a video has paid its reward. Its coins run on real frame time.
/// </summary>
public sealed class AdSenseWindowCaller : Behaviour
{
    /// <summary>The scene's ad logic, looked up on creation.</summary>
    [NotCopied] public RewordAdSense? _rewordAdSense;

    public Entity? coinEffectPref;

    /// <summary>Seconds of real time between decorative coins.</summary>
    public float coinEffectInterval;
    public float timeCount;
    public Entity? effectPoint;

    protected override void Awake() => _rewordAdSense = World.FindComponent<RewordAdSense>();

    // The ad logic outlives the lobby: left naming this offer, it would keep the whole replaced
    // lobby alive until the next offer is used.
    protected override void OnDestroy()
    {
        if (_rewordAdSense is { } ads && ads.caller == this) ads.caller = null;
    }

    protected override void Update()
    {
        timeCount += World.Time.DeltaTime;
        if (timeCount <= coinEffectInterval) return;
        timeCount = 0;
        if (coinEffectPref is not null) Copy(coinEffectPref, (effectPoint ?? Entity).Position, Quaternion.Identity);
    }

    /// <summary>Opens the ad window through the scene's ad logic; without one in the scene, says so in the log.</summary>
    public void CallAdSenseWindow()
    {
        if (_rewordAdSense is null || _rewordAdSense.Destroyed)
        {
            World.Log.Log($"warning: the ad offer '{Entity.Name}' found no RewordAdSense in the scene; nothing opens");
            return;
        }
        _rewordAdSense.Call(this);
    }

    /// <summary>Hides the offer (a video has paid its reward).</summary>
    public void OnCompleteShowAdsense() => Entity.SetActive(false);
}
