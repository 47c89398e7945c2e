/*
 * Drives the rewarded-ad logic in a small scene of its own, through a rig that supplies the
 * preference store, the ad service and the animation controllers. One theory uses the simulated
 * service to run each outcome from window to payment. The facts use a fake service whose load and
 * reward callbacks the test invokes itself, so it decides their moment and thread. Payments are
 * read from the wallet's unbanked pot, usually after enough frames for the coin stream to finish.
 */
using Catchfire.Ads;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Prefs;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Ads;

/// <summary>The rewarded-ad offer end to end: the window, the video, what each outcome pays and what it leaves behind.</summary>
[Collection(WorldCollection.Name)]
public class RewardedAdTests
{
    /// <summary>
    /// Ten coins at 0.05 s take about half a second, which the frame counts in the tests must leave
    /// room for.
    /// </summary>
    private const string Templates = """
          reward:
            components: [ { AdSenseRewardEffect: { coinEffectPref: $coin_fx, coinPopInterval: 0.05, remainCoins: 10 } } ]
          coin_fx:
            components: [ { CoinEffect: { visibleCount: 0.3 } }, { AutoDelete: { deleteTime: 0.3 } } ]

        """;

    /// <summary>
    /// Opening the window calls UpdateRewordAmount, which fills the Amount label the theory reads.
    /// The expected 750 depends on the rank's moneyCoefficient of 1.5.
    /// </summary>
    private const string Scene = """
          - name: Rank
            components: [ { Udemae: { ranks: [ { name: A, moneyCoefficient: 1.5 } ] } } ]
          - name: Ads
            components:
              - RewordAdSense: { window: "@Ads", failedRewardAnimator: "@Ads/Failed", rewordEffectPrefab: $reward, text: "@Ads/Amount" }
              - Window: { animator: "@Ads", OnOpen: [ { target: "@Ads", call: RewordAdSense.UpdateRewordAmount } ] }
              - Animator: { controller: window }
            children:
              - { name: Failed, components: [ { Animator: { controller: failed } } ] }
              - { name: Amount, components: [ TextLabel ] }
          - name: Offer
            position: [50, 0]
            components: [ { AdSenseWindowCaller: { coinEffectInterval: 1 } } ]
        """;

    /// <summary>
    /// The state "shown" has no transition back to "hidden", so a failure early in a run can still
    /// be read many frames later.
    /// </summary>
    private const string Animations = """
        animations:
          controllers:
            window:
              parameters: { active: bool }
              states: { shut: , open: }
              transitions: [ { from: shut, to: open, when: active }, { from: open, to: shut, when: "!active" } ]
            failed:
              parameters: { Play: trigger }
              states: { hidden: , shown: }
              transitions: [ { from: any, to: shown, when: Play, toSelf: true } ]
        """;

    /// <summary>
    /// Sets up one world per test and keeps the preference store it was given, so a test can
    /// compare the counter in memory with the stored one.
    /// </summary>
    private sealed class AdRig
    {
        public readonly MemoryPreferenceStore prefs = new();
        public readonly Rig rig;
        public readonly RewordAdSense ads;
        public readonly AdSenseWindowCaller offer;

        public AdRig(IAdService service)
        {
            rig = new Rig(Scene, Templates, prefs, ads: service, more: ("anim.yaml", Animations));
            ads = rig.World.FindByName("Ads")!.GetComponent<RewordAdSense>()!;
            offer = rig.World.FindByName("Offer")!.GetComponent<AdSenseWindowCaller>()!;
            rig.Frame(); // the game manager loads the counter; the ad logic asks for its first ad
        }

        public bool FailureShown => ads.failedRewardAnimator!.IsInState("shown");
        /// <summary>
        /// Only the unbanked pot is read, so this equals the reward just as long as nothing banks
        /// it during the test.
        /// </summary>
        public float Paid => Wallet.instance!.tmpMoney;
        /// <summary>
        /// The fallback of -1 keeps a key that was never written distinct from a stored 0.
        /// </summary>
        public (int counter, int stored) Counter => (RewordAdSense.clearStagesForRewordAdSense, prefs.GetInt(RewordAdSense.ClearCountKey, -1));
    }

    // outcome, simulation, loads asked for, paid, counter after, failure message, a fresh ad held afterwards
    [Theory]
    [InlineData("completed", AdSimulation.none, 1, 750f, 0, false, false)]
    [InlineData("closed early", AdSimulation.closeEarly, 1, 0f, 12, false, true)]
    [InlineData("load failure", AdSimulation.failLoad, 1, 0f, 12, true, false)]
    [InlineData("show failure", AdSimulation.failShow, 1, 0f, 12, true, true)]
    [InlineData("two loads in flight", AdSimulation.none, 2, 750f, 0, false, false)]
    public void Only_a_video_watched_to_its_end_pays_the_ranked_reward_and_resets_the_counter(
        string outcome, AdSimulation simulation, int loads, float paid, int counter, bool failure, bool freshAd)
    {
        var a = new AdRig(new SimulatedAdService(new SimulatedAdSettings { Simulation = simulation }));
        // Comes after the rig's first frame has loaded the counter, so 12 is the value each
        // outcome resets or leaves.
        RewordAdSense.SetClearCount(12);
        // Starts at 1 because the rig's first frame has already asked for one ad: loads = 2 adds a
        // single request, made while the first is still in flight.
        for (var i = 1; i < loads; i++) a.ads.RequestAd();
        a.rig.Frame(90); // the loads complete after a second

        a.offer.CallAdSenseWindow();
        Assert.True(a.ads.window!.animator!.GetBool("active"), outcome);
        Assert.Equal("750", a.ads.text!.text);
        a.ads.LookRewordAdSense();
        a.rig.Frame(60 * 8); // the video's five seconds, and the coin stream after it

        Assert.Equal(paid, a.Paid);
        // Memory and store must agree, so a reset that is not written would fail here.
        Assert.Equal((counter, counter), a.Counter);
        Assert.Equal(failure, a.FailureShown);
        Assert.Equal(paid == 0, a.offer.Entity.ActiveSelf); // a paid offer hides itself
        Assert.Equal(freshAd, a.ads.rewardedAd is not null);
        Assert.Null(a.rig.Ads!.Video);
        Assert.DoesNotContain(a.rig.World.Log.Recent, line => line.Contains(Rig.AdUnit));
    }

    [Fact]
    public void The_reward_comes_as_ten_coins_one_per_interval_of_real_time_and_the_stream_then_removes_itself()
    {
        // Calling the completion handler directly skips window and video, leaving just the payout:
        // 750 split over 10 coins gives 75 each.
        var a = new AdRig(new FakeAdService());
        a.ads.OnCompleteLookAdSense();
        var stream = a.rig.World.Roots.Single(e => e.GetComponent<AdSenseRewardEffect>() is not null);
        Assert.Equal(a.rig.PlayerPosition, stream.Position);
        Assert.Equal(75f, stream.GetComponent<AdSenseRewardEffect>()!.oneCoinValue);

        HitStopper.HitStop(10); // real time: the stream does not wait for the game's clock
        var coins = new List<int>();
        for (var f = 0; f < 60 && !stream.Destroyed; f++)
        {
            a.rig.Frame();
            // Counts the coins alive after each frame; the maximum reaches ten only if none
            // disappears before the last one is made.
            coins.Add(a.rig.World.Roots.Count(e => e.GetComponent<CoinEffect>() is not null));
        }
        Assert.Equal(750f, a.Paid);
        Assert.Equal(10, coins.Max());
        Assert.True(stream.Destroyed);
        // 0.05 s at 60 frames a second: a coin every third frame (the count must pass the interval).
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 2 }, coins.Take(6));
    }

    [Fact]
    public void A_stream_of_no_coins_removes_itself_and_the_reward_is_paid_in_one_sum()
    {
        var a = new AdRig(new FakeAdService());
        // Changes the template itself, so both the payout below and the direct copy after it see
        // zero coins.
        a.ads.rewordEffectPrefab!.remainCoins = 0;
        a.ads.OnCompleteLookAdSense();
        Assert.Equal(750f, a.Paid);
        Assert.DoesNotContain(a.rig.World.Roots, e => e.GetComponent<AdSenseRewardEffect>() is not null);

        // A copy made without the payout code shows that the stream itself handles zero coins: it
        // goes within one frame and adds nothing to the 750.
        var stream = a.rig.World.Copy(a.ads.rewordEffectPrefab.Entity);
        a.rig.Frame();
        Assert.True(stream.Destroyed);
        Assert.Equal(750f, a.Paid);
    }

    [Fact]
    public void A_load_completed_on_another_thread_is_handled_on_the_worlds_thread_in_the_next_frame()
    {
        var service = new FakeAdService();
        var a = new AdRig(service);
        var ad = new FakeAdService.Ad();
        // Completes the load requested in the rig's first frame from a worker thread, whose id is
        // kept for the comparison below.
        var worker = FakeAdService.OnAnotherThread(() => service.loads[0](ad, null));

        Assert.Null(a.ads.rewardedAd);
        a.rig.Frame();
        Assert.Same(ad, a.ads.rewardedAd);
        // The thread that subscribes to the ad's events shows where the load was handled, which
        // the ad reference alone would not.
        Assert.Equal(Environment.CurrentManagedThreadId, ad.subscribedOn);
        Assert.NotEqual(worker, ad.subscribedOn);
    }

    [Fact]
    public void A_shown_ad_pays_once_and_a_newer_load_does_not_destroy_it_while_it_plays()
    {
        var service = new FakeAdService();
        var a = new AdRig(service);
        var first = new FakeAdService.Ad();
        service.loads[0](first, null);
        a.rig.Frame();
        a.ads.LookRewordAdSense();
        a.ads.LookRewordAdSense(); // the shown ad is spent: asking again plays the failure
        // No frame has run since the second call, so the trigger may still be waiting for the
        // animator; either sign counts.
        Assert.True(a.FailureShown || a.ads.failedRewardAnimator!.IsTriggerSet("Play"));

        a.ads.RequestAd();
        var second = new FakeAdService.Ad();
        service.loads[1](second, null);
        a.rig.Frame();
        // The first ad is still playing here, and its reward callback is yet to come.
        Assert.False(first.destroyed);

        // Reports the reward twice from another thread; the pot must still end at 750, not 1500,
        // after a second of frames for the stream.
        FakeAdService.OnAnotherThread(() => { first.reward!(new AdReward("coins", 1)); first.reward!(new AdReward("coins", 1)); });
        a.rig.Frame(60);
        Assert.Equal(750f, a.Paid);
        // Paying out the first ad must leave the newer one held, ready for the next offer.
        Assert.Same(second, a.ads.rewardedAd);
    }
}
