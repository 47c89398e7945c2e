/*
 * Runs the head-up display scene on saved values held in memory and reads what a player would see:
 * label texts, active entities, animator state and queued sounds. Hud seeds the store, builds the
 * world and runs the first frame; the tests then drive the rank display through its static
 * instance, one call at a time, and let frames play its animation.
 */
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

/// <summary>The game's head-up display: the wallet's labels and the rank display driven by its animation.</summary>
[Collection(WorldCollection.Name)]
public class HudTests
{
    /// <summary>
    /// The values go into the store before the scene is built, because the first frame already
    /// shows the loaded rank and gauge.
    /// </summary>
    private static World Hud(int finishedTutorial, int rank = 0, float gauge = 0)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("finishedTutorial", finishedTutorial);
        store.SetInt("udemae", rank);
        store.SetFloat("udemaeGauge", gauge);
        var world = ProgressScene.Hud(store);
        world.Frames();
        return world;
    }

    private static string Text(World world, string name) => world.FindByName(name)!.GetComponent<TextLabel>()!.text;

    [Theory]
    [InlineData(0, false)] // before the first clear the rank is not shown
    [InlineData(1, true)]
    public void The_rank_display_shows_at_the_edge_once_a_run_has_been_cleared_and_hides_on_request(int cleared, bool shown)
    {
        // Rank 4 reads as B with a maximum of 120, and the gauge of 37.5 is cut to 37. The texts
        // are expected in both cases, so the labels are filled even while the body is hidden.
        var world = Hud(cleared, 4, 37.5f);
        world.Frames(2);
        var body = world.FindByName("RankBody")!;

        Assert.Equal(shown, body.ActiveInHierarchy);
        Assert.Equal(("B", "37/120", "1.45x"), (Text(world, "RankName"), Text(world, "RankGauge"), Text(world, "RankCoefficient")));
        Udemae.instance!.Hide();
        world.Frames(2);
        Assert.False(body.ActiveInHierarchy);
    }

    [Fact]
    public void A_gauge_sequence_goes_to_the_centre_plays_out_returns_and_calls_back_in_order()
    {
        // From 95 a gain of 10 fills rank 0 at 100 and leaves 5 in rank 1.
        var world = Hud(3, 0, 95);
        var udemae = Udemae.instance!;
        var calls = new List<string>();
        // Both listeners note the state at the moment of the call: rank 1 shows that the promotion
        // came before the lobby return.
        udemae.lobbyReturnTiming.AddListener(() => calls.Add($"lobby return at rank {Udemae.udemae}"));
        udemae.onCompleteUdemaeSequence.AddListener(() => calls.Add($"complete at visibility {udemae.animator!.GetInteger("visibility")}"));
        var sounds = new List<string>();
        var sawGain = false;

        udemae.StartAddUdemaeGaugeSequence(10);
        // Stops at the second callback; the limit of 600 frames turns a stuck sequence into a
        // failed assertion instead of an endless loop.
        for (var f = 0; f < 600 && calls.Count < 2; f++)
        {
            world.Frames();
            sounds.AddRange(world.Audio.Pending.Select(r => r.clip.name));
            // The gain is on screen only for part of the sequence, so one frame with both the text
            // and an active label is enough.
            sawGain |= Text(world, "RankGain") == "+10" && world.FindByName("RankGain")!.ActiveInHierarchy;
        }

        Assert.Equal(new[] { "lobby return at rank 1", "complete at visibility 1" }, calls);
        Assert.True(sawGain, "the pending gain was never shown in the centre");
        Assert.Equal((1, 5f), (Udemae.udemae, Udemae.udemaeGauge));
        Assert.Equal(("E", "5/100", "1.1x", "0"), (Text(world, "RankName"), Text(world, "RankGauge"), Text(world, "RankCoefficient"), Text(world, "RankGain")));
        Assert.False(udemae.gaugeGaining);
        // Ticks at 95 to 99, then 0 to 4 after the promotion, and 5 at the end; the promotion's own sound once.
        Assert.Equal(11, sounds.Count(s => s == "sfx_gauge_tick"));
        Assert.Equal(1, sounds.Count(s => s == "sfx_rank_up"));
        // Extra frames let the animation settle at the edge and would expose a callback raised
        // again.
        world.Frames(30);
        Assert.Equal("edge", udemae.animator!.CurrentState);
        Assert.Equal(2, calls.Count); // nothing plays twice
    }
}
