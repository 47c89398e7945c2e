/*
 * Checks the wallet's two amounts, the banked money and the pot of the current run, along with the
 * labels that show them and the moments they are saved. Hud builds the display over a counting
 * store and runs the start-up frame; tests then pay, bank or lose money, and run a frame before
 * reading labels. The timing test instead steps the world by hand and lets the lobby do the
 * banking, with game time stopped.
 */
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

[Collection(WorldCollection.Name)]
public class WalletTests
{
    /// <summary>The game's display over a store that counts its flushes; the start-up frame has run.</summary>
    private static (World world, Wallet wallet, CountingStore store) Hud(float money = 0)
    {
        var store = new CountingStore();
        // The money has to be stored before the scene is built, since the wallet starts from it.
        // For 0 the key is left out.
        if (money != 0) store.SetFloat("money", money);
        var world = ProgressScene.Hud(store);
        world.Frames();
        return (world, Wallet.instance!, store);
    }

    private static string Text(World world, string name) => world.FindByName(name)!.GetComponent<TextLabel>()!.text;

    /// <summary>
    /// The two extreme amounts are there because plain float formatting in .NET would turn them
    /// into exponent form, 1E+07 and 1E-05.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "+12.5")]
    [InlineData(3f, "+3")]
    [InlineData(0.75f, "+0.75")]
    [InlineData(10000000f, "+10000000")]
    [InlineData(0.00001f, "+0.00001")]
    public void A_payment_goes_into_the_pot_and_pops_up_in_its_shortest_form(float payment, string pop)
    {
        var (world, wallet, _) = Hud(100);

        wallet.AddTmpMoney(payment);
        world.Frames();

        // A payment touches the pot alone; the money stays at 100 until it is banked.
        Assert.Equal((100f, payment), (wallet.money, wallet.tmpMoney));
        Assert.Equal(pop, Text(world, "MoneyPop"));
        Assert.True(world.FindByName("MoneyPop")!.ActiveInHierarchy);
    }

    /// <summary>
    /// The total is money plus pot, cut to a whole number. Four payments of 0.75 sum to 0.75, 1.5,
    /// 2.25 and 3, shown as 0, 1, 2 and 3. For -3.5, rounding down would give -4 instead of -3.
    /// </summary>
    [Theory]
    [InlineData(12.9f, new float[0], new[] { "12" }, "")]
    [InlineData(0f, new[] { 0.75f, 0.75f, 0.75f, 0.75f }, new[] { "0", "1", "2", "3" }, "+3")] // the total moves only when the sum passes a whole number
    [InlineData(5f, new[] { 2.5f, 2.5f }, new[] { "7", "10" }, "+5")]
    [InlineData(-3.5f, new float[0], new[] { "-3" }, "")]                                       // a debt truncates toward zero as well
    public void The_labels_show_the_total_truncated_and_the_pot(float money, float[] payments, string[] totals, string pot)
    {
        var (world, wallet, _) = Hud(money);
        var shown = new List<string>();
        // Without payments the loop does not run, so the label from the start-up frame is the one
        // checked.
        if (payments.Length == 0) shown.Add(Text(world, "MoneyTotal"));
        foreach (var p in payments)
        {
            wallet.AddTmpMoney(p);
            world.Frames();
            shown.Add(Text(world, "MoneyTotal"));
            Assert.Equal(Text(world, "MoneyTotal"), Text(world, "MoneyShadow"));
        }

        Assert.Equal(totals, shown);
        Assert.Equal(pot, Text(world, "MoneyPot"));
    }

    [Fact]
    public void Several_payments_in_a_frame_pop_up_the_last()
    {
        var (world, wallet, _) = Hud();
        wallet.AddTmpMoney(10);
        wallet.AddTmpMoney(15);
        Assert.True(wallet.animator!.IsTriggerSet("GetMoney"));
        world.Frames();

        // The pop shows the second payment alone, while the total and the pot hold both, 10 + 15.
        Assert.Equal(("+15", "25", "+25"), (Text(world, "MoneyPop"), Text(world, "MoneyTotal"), Text(world, "MoneyPot")));
    }

    [Fact]
    public void Banking_moves_the_pot_into_the_money_and_writes_it_and_paying_may_leave_a_debt()
    {
        var (world, wallet, store) = Hud(40);
        wallet.AddTmpMoney(12.5f);
        // The store still holds 40: the pot is not saved before it is banked.
        Assert.Equal(40f, store.GetFloat("money", -1));

        wallet.TmpMoneyToMoney();
        Assert.Equal((52.5f, 0f, 52.5f), (wallet.money, wallet.tmpMoney, store.GetFloat("money", -1)));

        // 52.5 - 60 leaves -7.5. Paying does not refuse an amount the wallet cannot cover, and it
        // writes the debt at once.
        wallet.Pay(60);
        world.Frames();
        Assert.Equal((-7.5f, -7.5f, "-7"), (wallet.money, store.GetFloat("money", -1), Text(world, "MoneyTotal")));

        wallet.AddTmpMoney(5);
        wallet.TmpMoneyLost();
        // Losing the pot drops the 5 without setting it against the debt.
        Assert.Equal((-7.5f, 0f), (wallet.money, wallet.tmpMoney));
    }

    [Fact]
    public void The_lobby_banks_and_flushes_once_more_than_a_second_of_real_time_has_passed()
    {
        var (world, wallet, store) = Hud();
        var lobby = Lobby.instance!;
        // The start-up frame may already have added to the count, so it is cleared to make the
        // frame numbers below exact.
        lobby.saveTimeCount = 0;
        wallet.AddTmpMoney(30);
        StopGameTime(world);
        // Flushes made before this point are subtracted, so only those of the loop count.
        var flushes = store.Flushes;
        var flushed = new List<int>();

        for (var i = 0; i < 18; i++)
        {
            // A sixteenth has an exact binary form, so 16 steps give 1.0 without rounding and the
            // test can tell "more than" from "at least".
            world.Step(1 / 16f); // sums exactly
            flushed.Add(store.Flushes - flushes);
        }

        // 1.0 exactly (the 16th frame) is not past a second; the 17th is, and the count starts again from 0.
        Assert.Equal(Enumerable.Range(1, 18).Select(f => f >= 17 ? 1 : 0), flushed);
        // The 17th frame set the count to 0 and the 18th added one step.
        Assert.Equal(1 / 16f, lobby.saveTimeCount);
        Assert.Equal(1, store.Flushes - flushes);
        Assert.Equal((30f, 0f, 30f), (wallet.money, wallet.tmpMoney, store.GetFloat("money", -1)));

        lobby.inLobby = false; // a run: nothing is banked or flushed
        wallet.AddTmpMoney(5);
        // 40 steps are 2.5 seconds, enough for two more flushes if the lobby were still counting.
        for (var i = 0; i < 40; i++) world.Step(1 / 16f);
        Assert.Equal((30f, 5f, 1), (wallet.money, wallet.tmpMoney, store.Flushes - flushes));
    }

    // The save counts real time, so it goes on while game time stands still.
    private static void StopGameTime(World world)
    {
        var factor = world.CreateEntity("Stop").AddComponent<TimeScaleController>();
        factor.timeScale = 0;
    }

    /// <summary>A store in memory that counts its flushes.</summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();
        public int Flushes { get; private set; }
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        /// <summary>
        /// Only the count matters here; the inner store in memory keeps the values either way.
        /// </summary>
        public void Flush() => Flushes++;
    }
}
