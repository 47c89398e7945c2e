using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

[Collection(WorldCollection.Name)]
public class RankTests
{
    private static (World world, Udemae udemae, MemoryPreferenceStore store) Start(int rank, float gauge)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("udemae", rank);
        store.SetFloat("udemaeGauge", gauge);
        var world = ProgressScene.Small(store);
        world.Frames(); // the start-up loads the rank and gauge
        return (world, Udemae.instance!, store);
    }

    /// <summary>Plays a queued gain out as the display's animation would (gaugeGaining raised), counting frames and rank changes.</summary>
    private static (int frames, int ups, int downs) Play(World world, Udemae udemae, int gain)
    {
        udemae.StartAddUdemaeGaugeSequence(gain);
        udemae.gaugeGaining = true;
        var (frames, ups, downs) = (0, 0, 0);
        while (udemae.gaugeGaining)
        {
            var before = Udemae.udemae;
            world.Frames();
            frames++;
            if (Udemae.udemae > before) ups++;
            if (Udemae.udemae < before) downs++;
            Assert.True(frames < 10_000, "the sequence never ends");
        }
        return (frames, ups, downs);
    }

    [Theory]
    [InlineData(0, 95f, 10, 1, 5f, 1, 0)]      // across one boundary: 20 steps to 100, promotion, 20 more
    [InlineData(1, 90f, 60, 3, 10f, 2, 0)]     // across two: 10 to fill rank 1, 40 to fill rank 2, 10 into rank 3
    [InlineData(9, 30f, 40, 9, 50f, 0, 0)]     // the last rank holds its gauge at its maximum
    [InlineData(0, 5f, -12, 0, 0f, 0, 0)]      // below rank 0 the gauge stays at 0, the sequence still takes every step
    [InlineData(3, 0f, -12, 2, 28f, 0, 1)]     // a borrow from rank 2: 40 - 12
    [InlineData(2, 10f, -160, 0, 50f, 0, 2)]   // borrows across two ranks: 10, then rank 1's 100, then 50 of rank 0's
    [InlineData(1, 2f, -110, 0, 0f, 0, 1)]     // a borrow below rank 0 stops at 0
    public void A_gain_moves_the_gauge_a_quarter_a_frame_and_carries_or_borrows_across_ranks(
        int rank, float gauge, int gain, int endRank, float endGauge, int ups, int downs)
    {
        var (world, udemae, store) = Start(rank, gauge);

        var played = Play(world, udemae, gain);

        // One frame per quarter, and the frame that ends the sequence.
        Assert.Equal((Math.Abs(gain) * 4 + 1, ups, downs), played);
        Assert.Equal((endRank, endGauge), (Udemae.udemae, Udemae.udemaeGauge));
        var (max, difficulty, coefficient) = ProgressScene.Ranks[endRank];
        Assert.Equal((max, difficulty, coefficient), (Udemae.udemaeGaugeMax, GameManager.difficulty, udemae.GetNowRank().moneyCoefficient));
        Assert.Equal((endRank, endGauge), (store.GetInt("udemae", -1), store.GetFloat("udemaeGauge", -1)));
        var animator = udemae.animator!;
        Assert.Equal((endRank, ups > 0, downs > 0, false), (animator.GetInteger("udemae"), animator.IsTriggerSet("UdemaeUp"), animator.IsTriggerSet("UdemaeDown"), animator.GetBool("changingUdemae")));
    }

    [Theory]
    [InlineData(0, 130f, 1, 30f, false)]        // a full gauge promotes once and keeps the excess
    [InlineData(9, 130f, 9, 50f, false)]        // at the last rank it is that rank's maximum
    [InlineData(2, -5f, 1, 95f, false)]         // below 0 demotes and borrows the lower rank's maximum
    [InlineData(0, -5f, 0, 0f, false)]
    [InlineData(3, 0f, 3, 0f, false)]           // exactly 0 does not demote
    [InlineData(0, 250f, 1, 100f, true)]        // beyond one promotion: clamped into rank 1, with a log line
    [InlineData(1, -300f, 0, 0f, true)]         // beyond one demotion: clamped to 0
    [InlineData(12, 10f, 9, 10f, true)]         // a rank beyond the list: the last rank
    [InlineData(-2, 10f, 0, 10f, true)]
    public void A_loaded_rank_and_gauge_are_normalised_and_written_back(int rank, float gauge, int endRank, float endGauge, bool logged)
    {
        var (world, _, store) = Start(rank, gauge);

        Assert.Equal((endRank, endGauge), (Udemae.udemae, Udemae.udemaeGauge));
        Assert.Equal((endRank, endGauge), (store.GetInt("udemae", -1), store.GetFloat("udemaeGauge", -1)));
        Assert.Equal(ProgressScene.Ranks[endRank].difficulty, GameManager.difficulty);
        Assert.Equal(logged, world.Log.Recent.Any(l => l.StartsWith("warning: rank", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(5, -1)]
    [InlineData(6, 0)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 2)]
    public void The_badge_shows_the_medal_of_the_best_rank_ever_held_and_keeps_it_after_a_demotion(int best, int medal)
    {
        var (world, udemae, store) = Start(best, 0);
        udemae.SetUdemae(1);

        var badge = RankBadge.instance!;
        Assert.Equal(best, badge.bestRecordRank);
        Assert.Equal(best, store.GetInt("bestRecordRank", -1));
        var medals = new[] { badge.bronze!, badge.silver!, badge.gold! };
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == medal), medals.Select(m => m.ActiveSelf));
        Assert.Empty(world.Log.Recent);
    }

    [Theory]
    [InlineData(6, 6, "")]
    [InlineData(-4, 0, "'bestRecordRank' = -4 is outside 0 and up; 0 is used")]
    public void The_badge_reads_its_best_rank_on_creation(int stored, int read, string log)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("bestRecordRank", stored);

        var world = ProgressScene.Small(store);

        Assert.Equal(read, RankBadge.instance!.bestRecordRank);
        Assert.Equal(stored == 6, RankBadge.instance.bronze!.ActiveSelf);
        Assert.Equal(log, string.Concat(world.Log.Recent.Select(l => l["warning: saved value ".Length..])));
    }

    [Theory]
    [InlineData(0, 1f, 0, 1f, 0f)]              // nothing to trade
    [InlineData(0, 37.5f, 0, 0.5f, 37f)]        // 37 whole units at rank 0's factor; the half stays
    [InlineData(1, 0.5f, 0, 0.5f, 100.5f)]      // rank 0's whole maximum: the first unit at rank 1's factor, 99 at rank 0's
    [InlineData(2, 3f, 2, 0f, 6f)]
    public void Trading_the_gauge_for_coins_pays_each_whole_unit_at_the_factor_of_the_rank_held(int rank, float gauge, int endRank, float endGauge, float paid)
    {
        var (world, udemae, _) = Start(rank, gauge);
        world.FindComponent<RankGaugeToCoin>()!.Execute();
        udemae.gaugeGaining = true;
        world.Frames(500);

        var wallet = Wallet.instance!;
        Assert.Equal((endRank, endGauge, paid), (Udemae.udemae, Udemae.udemaeGauge, wallet.money + wallet.tmpMoney)); // the lobby banks meanwhile
        Assert.False(udemae.getCoinRankDown);
    }

    [Fact]
    public void The_tick_plays_on_every_frame_whose_gauge_starts_whole_including_the_last()
    {
        var (world, udemae, _) = Start(0, 98);
        var before = world.Audio.TotalQueued;

        Play(world, udemae, 4); // 98, 99, then 0 after the promotion, 1, and 2 at the end

        Assert.Equal(5, world.Audio.TotalQueued - before);
    }
}
