/*
 * Exercises the shop's two-press purchase in a running scene: price by level, refusal, selling
 * out, walking away and resetting. Make builds the scene, sets the money and runs one frame; the
 * tests then act through Setup, whose Tap and Buy drive the shop by button input rather than by
 * calling it. Results are read from the shop's phase and level, the wallet, the animator triggers
 * and the ordered list of writes in RecordingStore. The last test only loads content and checks
 * the errors it reports.
 */
using System.Numerics;
using Catchfire.Platform.Animation;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

[Collection(WorldCollection.Name)]
public class ShopTests
{
    private sealed record Setup(Rig rig, Shop shop, RecordingStore prefs)
    {
        public Wallet wallet => Wallet.instance!;
        public Animator animator => shop.animator!;

        /// <summary>One press of the shot button, then long enough released for the next to count.</summary>
        public void Tap()
        {
            // The released frames matter because a button still held would not count as a new
            // press.
            rig.Press();
            rig.Frame(2);
        }

        public void Buy()
        {
            // The first press only readies the purchase, taking phase from 0 to 1. The second pays
            // and returns it to 0.
            Tap();
            Tap();
        }
    }

    /// <summary>
    /// A caller that needs a saved level passes a store already filled, because the scene reads it
    /// while the rig is being built.
    /// </summary>
    private static Setup Make(string prices, float money, int maxBuyNum = 0, RecordingStore? prefs = null, int level = 0)
    {
        prefs ??= new RecordingStore();
        var rig = new Rig(ShopScene.Reinforcement + ShopScene.Shop("ReloadShop", "reloadShop", prices, 0, maxBuyNum, level: level), ShopScene.Animations, prefs);
        // Set after the scene is built so that it replaces whatever amount the wallet started
        // with, and before the frame so that the shop first runs with it.
        Wallet.instance!.money = money;
        rig.Frame();
        return new Setup(rig, rig.World.FindByName("ReloadShop")!.GetComponent<Shop>()!, prefs);
    }

    [Fact]
    public void Prices_follow_the_table_by_level_and_the_last_entry_holds_past_its_end()
    {
        // The five purchases cost 1300 in all, so 5000 never runs short and the price alone is
        // tested.
        var s = Make("[100, 200, 400]", money: 5000);
        var paid = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            var before = s.wallet.money;
            s.Buy();
            paid.Add(before - s.wallet.money);
        }
        // Levels 0, 1 and 2 use the three entries. Levels 3 and 4 are past the end and pay the
        // last one again.
        Assert.Equal([100f, 200f, 400f, 400f, 400f], paid);
        Assert.Equal(5, s.shop.shopLevel);
        Assert.Equal("400", s.shop.textMeshProUGUI!.text);
    }

    [Theory]
    [InlineData(100f, 0f, true)]      // exactly the price is enough
    [InlineData(99f, 0f, false)]      // one short
    [InlineData(99.99f, 0f, false)]
    [InlineData(50f, 100f, false)]    // money of the run not yet banked does not count
    public void A_purchase_takes_two_affordable_presses_and_a_short_purse_is_refused_without_change(float money, float unbanked, bool buys)
    {
        var s = Make("[100, 250]", money);
        s.wallet.tmpMoney = unbanked;
        // Writes made while the scene was set up are dropped, so the list compared at the end
        // holds the purchase alone.
        s.prefs.Writes.Clear();

        s.Tap();
        // An affordable first press changes the phase but takes no money. A refused one leaves the
        // phase at 0, so the next press is again a first press and is refused in the same way.
        Assert.Equal(buys ? 1 : 0, s.shop.phase);
        Assert.Equal(!buys, s.animator.IsTriggerSet("LackOfMoney"));
        Assert.Equal(money, s.wallet.money);

        s.Tap();
        Assert.Equal(0, s.shop.phase);
        Assert.Equal(buys, s.animator.IsTriggerSet("Buy"));
        Assert.Equal(buys ? money - 100 : money, s.wallet.money);
        Assert.Equal(buys ? 1 : 0, s.shop.shopLevel);
        Assert.Equal(buys ? 1 : 0, PlayerReinforcement.reloadPower);
        Assert.Equal(buys ? "250" : "100", s.shop.textMeshProUGUI!.text);
        // Money first, then the shop's level, then the upgrade the purchase applies.
        Assert.Equal(buys ? [$"money={money - 100}", "reloadShop=1", "reloadPower=1"] : [], s.prefs.Writes);
    }

    [Fact]
    public void The_purchase_at_the_limit_sells_the_shop_out_and_removes_its_interactive()
    {
        // Starting at level 2 with a limit of 3, a single purchase reaches the limit. The one
        // price in the table serves every level.
        var s = Make("[10]", money: 100, maxBuyNum: 3, level: 2);
        Assert.True(s.shop.interactObject!.ActiveSelf);
        s.Buy();
        Assert.Equal(3, s.shop.shopLevel);
        Assert.Equal(90, s.wallet.money);
        Assert.False(s.shop.textMeshProUGUI!.Entity.ActiveSelf);
        Assert.True(s.shop.soldOutText!.ActiveSelf);
        Assert.False(s.shop.interactObject.ActiveSelf);
        Assert.False(s.animator.GetBool("selecting")); // deselected the frame after

        // With the interactive gone the presses no longer reach the shop, so 90 and level 3 must
        // stand although 10 more could be paid.
        s.Buy();
        Assert.Equal(90, s.wallet.money);
        Assert.Equal(3, s.shop.shopLevel);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void A_saved_level_at_or_past_the_limit_shows_the_shop_sold_out_from_its_first_frame(int saved, bool soldOut)
    {
        var prefs = new RecordingStore();
        prefs.SetInt("reloadShop", saved);
        var s = Make("[10, 20]", money: 0, maxBuyNum: 3, prefs: prefs);
        // The saved level is kept as it is even past the limit: 7 stays 7 and only the display
        // turns to sold out.
        Assert.Equal(saved, s.shop.shopLevel);
        Assert.Equal(soldOut, s.shop.soldOutText!.ActiveSelf);
        Assert.Equal(!soldOut, s.shop.interactObject!.ActiveSelf);
    }

    [Fact]
    public void Walking_away_drops_a_readied_purchase()
    {
        var s = Make("[100]", money: 500);
        s.Tap();
        Assert.Equal(1, s.shop.phase);
        // 200 units takes the player out of the shop's reach. The shop notices during the next
        // frame, so one must run before the phase is checked, and another after the return before
        // tapping.
        s.rig.Player.Entity.Position = new Vector3(200, 0, 0);
        s.rig.Frame();
        Assert.Equal(0, s.shop.phase);
        s.rig.Player.Entity.Position = Vector3.Zero;
        s.rig.Frame();
        s.Tap();
        Assert.Equal(1, s.shop.phase); // readied again, not bought
        Assert.Equal(500, s.wallet.money);
    }

    [Fact]
    public void Money_spent_after_the_first_press_refuses_the_second_and_keeps_the_purchase_readied()
    {
        var s = Make("[100]", money: 150);
        s.Tap();
        // The price of 100 is checked again on the second press. 150 passed the first check, 60
        // fails the second, and the phase stays at 1, unlike after a refused first press.
        s.wallet.money = 60;
        s.Tap();
        Assert.True(s.animator.IsTriggerSet("LackOfMoney"));
        Assert.Equal(1, s.shop.phase);
        Assert.Equal(0, s.shop.shopLevel);
        Assert.Equal(60, s.wallet.money);
    }

    [Fact]
    public void ResetLevel_saves_level_0_and_leaves_the_price_until_the_shop_is_made_again()
    {
        var s = Make("[10, 20, 30]", money: 0, level: 2);
        s.prefs.Writes.Clear();
        s.shop.ResetLevel();
        Assert.Equal(0, s.shop.GetShopLevel());
        Assert.Equal(["reloadShop=0"], s.prefs.Writes);
        // Level 2 costs 30, the third entry. The price is unchanged at level 0, so it does not
        // follow the level by itself.
        Assert.Equal(30, s.shop.requireMoney);
    }

    [Theory]
    [InlineData("[]", "shop 'reloadShop' has an empty requireMoneyTable")]
    [InlineData("[100, -5]", "shop 'reloadShop': the price of level 1 is -5")]
    public void A_price_table_without_prices_or_with_a_negative_price_is_a_content_error(string prices, string message)
    {
        var text = ShopScene.Animations + "scene:\n" + ShopScene.Shop("ReloadShop", "reloadShop", prices, 0);
        var e = Assert.Single(TestContent.Errors(("scene.yaml", text)));
        Assert.Equal("scene.yaml", e.File);
        // FindIndex counts from 0 and the reported line from 1, hence the added one.
        Assert.Equal(text.Split('\n').ToList().FindIndex(l => l.Contains("requireMoneyTable")) + 1, e.Line);
        Assert.Contains(message, e.Message);
    }
}
