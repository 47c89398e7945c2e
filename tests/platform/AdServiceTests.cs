/*
 * Drives the simulated ad service by hand and compares what it reports, and when, with a written
 * timeline. Watch starts a load as it is built and notes each callback with the service's clock;
 * the tests then move that clock with Seconds and show the ad once it has loaded. The last tests
 * leave Watch aside: one posts work to World.MainThread from another thread, the other checks
 * where a GameSession takes its simulation from.
 */
using Catchfire.Platform;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>
/// The simulated ad service as a real one behaves: loads complete after a delay, a shown video
/// earns its reward only when its countdown ends, and every call comes on a thread of its own;
/// and the world's queue that hands such calls to the world's thread.
/// </summary>
[Collection(WorldCollection.Name)]
public class AdServiceTests
{
    private sealed class Watch
    {
        public readonly SimulatedAdService service;
        public readonly List<string> heard = new();
        /// <summary>
        /// Ids of the threads on which callbacks arrived, compared later with the test's own
        /// thread.
        /// </summary>
        public readonly HashSet<int> threads = new();
        /// <summary>
        /// Set by the load callback; it stays null until then and after a failed load.
        /// </summary>
        public IRewardedAd? ad;

        public Watch(AdSimulation simulation, string unit = "unit")
        {
            service = new SimulatedAdService(new SimulatedAdSettings { Simulation = simulation });
            // The close and failure handlers are attached inside the load callback, so they are in
            // place before any test can call Show.
            service.LoadRewardedAd(unit, service.CreateRequest(), (loaded, error) =>
            {
                Note(loaded is null ? $"load failed: {error!.message}" : "loaded");
                ad = loaded;
                if (loaded is null) return;
                loaded.OnAdFullScreenContentClosed += () => Note("closed");
                loaded.OnAdFullScreenContentFailed += e => Note($"failed: {e.message}");
            });
        }

        private void Note(string what)
        {
            // Callbacks come on threads other than the test's, so the list and the set are changed
            // under one lock.
            lock (heard)
            {
                heard.Add($"{service.Now:0.00} {what}");
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        /// <summary>
        /// Advances the clock in steps of 0.05 s, so Seconds(1) makes 20 calls. The small margin
        /// keeps rounding in the running sum from adding one step too many.
        /// </summary>
        public void Seconds(float s)
        {
            for (var t = 0f; t < s - 1e-4f; t += 0.05f) service.Advance(0.05f);
        }

        public void Show() => ad!.Show(r => Note($"reward {r.type}"));
    }

    // simulation, what is heard from loading to the end (seconds on the service's clock)
    [Theory]
    [InlineData(AdSimulation.none, "1.00 loaded|6.00 reward coins|6.40 closed")]
    [InlineData(AdSimulation.closeEarly, "1.00 loaded|2.50 closed")]
    [InlineData(AdSimulation.failShow, "1.00 loaded|1.25 failed: the video could not be shown (simulated failure)")]
    [InlineData(AdSimulation.failLoad, "1.00 load failed: no ad could be loaded (simulated failure)")]
    public void A_video_earns_its_reward_only_when_its_countdown_ends_and_every_call_comes_on_another_thread(AdSimulation simulation, string expected)
    {
        var w = new Watch(simulation);
        w.Seconds(1);
        // A failed load leaves no ad to show. Should the load fail in another simulation, the
        // comparison of the timeline below still catches it.
        if (w.ad is not null)
        {
            Assert.True(w.ad.CanShowAd());
            w.Show();
            Assert.False(w.ad.CanShowAd()); // shown once only
        }
        // The longest timeline ends 5.40 s after the show, so 7 more seconds cover every row.
        w.Seconds(7);
        Assert.Equal(expected, string.Join("|", w.heard));
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, w.threads);
        Assert.Null(w.service.Video);
    }

    [Fact]
    public void Closing_the_video_before_its_countdown_ends_earns_nothing_and_a_spent_ad_fails_to_show_again()
    {
        var w = new Watch(AdSimulation.none);
        w.Seconds(1);
        w.Show();
        w.Seconds(2);
        var video = w.service.Video!;
        // The countdown is 5 s, of which 2 have passed.
        Assert.Equal(3f, video.Remaining, 3);
        Assert.False(video.Rewarded);
        // Close is called at 3.00, but the event is heard at 3.05, with the next advance of the
        // clock.
        video.Close();
        w.Seconds(5);
        // The same ad is shown again at 8.00; the refusal comes as a failure event a quarter of a
        // second later, not as an exception.
        w.Show();
        w.Seconds(1);
        Assert.Equal("1.00 loaded|3.05 closed|8.25 failed: this ad was shown already", string.Join("|", w.heard));
        Assert.True(video.Closed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_load_without_an_ad_unit_fails(string unit)
    {
        var w = new Watch(AdSimulation.none, unit);
        w.Seconds(1);
        Assert.Equal("1.00 load failed: no ad unit identifier is set", string.Join("|", w.heard));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_worlds_thread_at_the_start_of_its_next_frame()
    {
        var world = new World();
        var probe = world.CreateEntity("Probe").AddComponent<PostProbe>();
        world.Step(1 / 60f);
        var main = Environment.CurrentManagedThreadId;
        // The thread id is read inside the posted work, so it tells where the work ran and not
        // where it was posted.
        FakeAdService.OnAnotherThread(() => world.MainThread.Post(() => probe.seen.Add($"posted, run on {(Environment.CurrentManagedThreadId == main ? "the world's thread" : "another")}")));
        Assert.Equal(1, world.MainThread.Count);
        // The queue is emptied before the behaviours update, which puts the posted line between
        // update 0 and update 1.
        world.Step(1 / 60f);
        Assert.Equal(new[] { "update 0", "posted, run on the world's thread", "update 1" }, probe.seen);
        Assert.Equal(0, world.MainThread.Count);
    }

    // asked by the run (--ad-sim), stored setting, used, a warning in the log
    [Theory]
    [InlineData(null, 2, AdSimulation.failShow, false)]
    [InlineData(AdSimulation.closeEarly, 2, AdSimulation.closeEarly, false)]
    [InlineData(null, 9, AdSimulation.none, true)]
    public void A_session_takes_its_ads_simulation_from_the_run_or_else_the_stored_setting(AdSimulation? asked, int stored, AdSimulation used, bool warned)
    {
        var prefs = new MemoryPreferenceStore();
        // A stored 2 selects failShow. A 9 matches no simulation, so the session falls back to
        // none and logs a warning.
        prefs.SetInt(SettingKeys.AdSimulation, stored);
        var lib = TestContent.Load(("scene.yaml", "scene:\n  - name: Empty\n"));
        var session = new GameSession(lib, lib.Scene("scene.yaml"), 1, prefs: prefs, adSimulation: asked);
        Assert.Equal(used, session.Ads.Settings.Simulation);
        // The text searched for contains the 9 itself, so a row with another invalid number would
        // need this changed too.
        Assert.Equal(warned, session.World.Log.Recent.Any(l => l.Contains("settings.adSimulation' = 9")));
    }
}
