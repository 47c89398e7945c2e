/*
 * Tests the upgrades from purchase to effect: what a level does to the gun, the player and the
 * bullet gauge, how the adjustment panel moves levels within what was bought, and how the display
 * draws them. Make joins a scene of free shops with an optional panel, BuyAt walks the player to a
 * counter and presses, and the tests then read the static levels of PlayerReinforcement and the
 * rig's objects. The panel knows its shops only after SetShops, so tests that adjust shop levels
 * call it first. Several effects need further frames before they can be read.
 */
using Catchfire.Platform;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

/// <summary>
/// Levels and registered shops are static. Sharing one collection keeps xUnit from running these
/// tests beside the other world tests, which would change the same values.
/// </summary>
[Collection(WorldCollection.Name)]
public class ReinforcementTests
{
    // The four upgrade shops side by side, 100 apart and free, and the body-form shop at 400.
    private static readonly string FourShops =
        ShopScene.Shop("ReloadShop", "reloadShop", "[0]", 0, effect: "ReloadGainShop.ReloadGain") +
        ShopScene.Shop("RapidShop", "rapidShop", "[0]", 100, effect: "RapidGainShop.RapidGain") +
        ShopScene.Shop("MoveSpeedShop", "moveShop", "[0]", 200, effect: "MoveSpeedShop.MoveSpeedGain") +
        ShopScene.Shop("CapacityUpShop", "capacityShop", "[0]", 300, effect: "CapacityUpShop.CapacityUp") +
        ShopScene.Shop("FixBodyShop", "fixBodyShop", "[0]", 400, maxBuyNum: 1, effect: "FixBodyShop.FixBody");

    // The adjustment panel and the level display, with a row of bits per level and a text per form.
    private const string Panel = """
          - name: Panel
            components:
              - ReinforceAdjuster: { reloadButton: "@ReloadRow", rapidButton: "@RapidRow", moveButton: "@MoveRow", capacityButton: "@CapacityRow", bodyFix: "@BodyRow" }
              - ReinforceAmountDisplayer:
                  reloadPivot: "@ReloadBits"
                  rapidPivot: "@RapidBits"
                  movePivot: "@MoveBits"
                  capacityPivot: "@CapacityBits"
                  reloadMaxPivot: "@ReloadMax"
                  rapidMaxPivot: "@RapidMax"
                  moveMaxPivot: "@MoveMax"
                  capacityMaxPivot: "@CapacityMax"
                  bitPref: $lit
                  disableBitPref: $unlit
                  bitInterval: 6
                  audio: "@Panel"
                  bodyShapeTextList: ["@Auto", "@Slim", "@Plump", "@Round"]
              - AudioSource: { clip: blip }
            children:
              - { name: ReloadRow, active: false }
              - { name: RapidRow, active: false }
              - { name: MoveRow, active: false }
              - { name: CapacityRow, active: false }
              - { name: BodyRow, active: false }
              - { name: ReloadBits, position: [10, 40] }
              - name: RapidBits
              - name: MoveBits
              - name: CapacityBits
              - name: ReloadMax
              - name: RapidMax
              - name: MoveMax
              - name: CapacityMax
              - name: Auto
              - { name: Slim, active: false }
              - { name: Plump, active: false }
              - { name: Round, active: false }

        """;

    // The bits go with the rig's templates; then the shops' animations and the display's sound.
    private const string Extras = "  lit: {}\n  unlit: {}\n" + ShopScene.Animations + """
        sounds:
          blip: { wave: square, frequency: 440, duration: 0.01 }

        """;

    /// <summary>
    /// Saved values must be in the store before this call, because the levels are loaded while the
    /// world is created.
    /// </summary>
    private static Rig Make(RecordingStore? prefs = null, bool panel = false) =>
        new(ShopScene.Reinforcement + FourShops + (panel ? Panel : ""), Extras, prefs);

    private static Shop ShopOf(Rig rig, string name) => rig.World.FindByName(name)!.GetComponent<Shop>()!;

    private static ReinforceAdjuster Adjuster(Rig rig) => rig.World.FindByName("Panel")!.GetComponent<ReinforceAdjuster>()!;

    private static ReinforceAmountDisplayer Displayer(Rig rig) => rig.World.FindByName("Panel")!.GetComponent<ReinforceAmountDisplayer>()!;

    /// <summary>Walks to the shop and buys there, as often as asked.</summary>
    private static void BuyAt(Rig rig, string shop, int times)
    {
        // The shop must see the player at its counter for a frame before a press counts.
        rig.Player.Entity.Position = rig.World.FindByName(shop)!.Position;
        rig.Frame();
        // Each purchase takes two presses, so three purchases are six. The shops cost 0, so no
        // money has to be set up.
        for (var i = 0; i < 2 * times; i++)
        {
            rig.Press();
            rig.Frame(2);
        }
    }

    /// <summary>
    /// The columns after the bullets are shot interval, reload time, move speed and row length. The
    /// first row gives the values without upgrades: 0.08, 0.3, 250 and 10.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0.08f, 0.3f, 250f, 10)]
    [InlineData("ReloadShop", 3, 0, 0.08f, 0.2187f, 250f, 10)]        // 0.9³ × 0.3
    [InlineData("RapidShop", 2, 0, 0.0578f, 0.3f, 250f, 10)]          // 0.85² × 0.08
    [InlineData("RapidShop", 10, 0, 0.01575f, 0.3f, 250f, 10)]        // 0.85¹⁰ × 0.08
    [InlineData("MoveSpeedShop", 4, 0, 0.08f, 0.3f, 370f, 10)]        // 250 + 4 × 30
    [InlineData("MoveSpeedShop", 4, 12, 0.08f, 0.3f, 222f, 10)]       // form 2: 370 × 0.6
    [InlineData("CapacityUpShop", 5, 12, 0.08f, 0.3f, 250f, 15)]      // a row of 15: 12 bullets are still form 1
    [InlineData("", 0, 12, 0.08f, 0.3f, 150f, 10)]
    public void Each_purchase_speeds_the_gun_or_the_player_as_its_level_sets(string shop, int purchases, int bullets, float shotInterval, float reloadTime, float moveSpeed, int columnLength)
    {
        var rig = Make();
        if (shop != "") BuyAt(rig, shop, purchases);
        // Leaves the counters, which stand at 0 to 400, before the effects are measured.
        rig.Player.Entity.Position = new System.Numerics.Vector3(-500, 0, 0);
        // The count is set after the purchases because the form depends on the row length: 12
        // bullets overflow a row of 10 and slow the player to 0.6, but fit in a row of 15.
        rig.Gun.SetBulletDirect(bullets);
        rig.Frame(3); // the gauge's row, then the form, then the speed follow each other frame by frame
        Assert.Equal(shop == "" ? 0 : purchases, shop == "" ? 0 : ShopOf(rig, shop).shopLevel);
        // Repeated multiplication of floats leaves rounding errors, so six decimals are compared
        // and not the exact value.
        Assert.Equal(shotInterval, rig.Gun.shotInterval, 6);
        Assert.Equal(reloadTime, rig.Gun.baseReloadTime, 6);
        Assert.Equal(moveSpeed, rig.Player.moveSpeed, 4);
        Assert.Equal(columnLength, rig.Player.bulletGauge.columnLength);
    }

    /// <summary>
    /// Each case buys first, lowers the level to its start, then applies one change. For
    /// MoveSpeedShop, two purchases give level 2, one step down gives 1, and adding 1 returns to 2,
    /// the most its shop sold.
    /// </summary>
    [Theory]
    [InlineData("ReloadShop", 3, 3, 1, 3)]      // at the bought level: no higher
    [InlineData("ReloadShop", 3, 3, -1, 2)]
    [InlineData("RapidShop", 2, 0, -1, 0)]      // no lower than 0
    [InlineData("MoveSpeedShop", 2, 1, 1, 2)]
    [InlineData("CapacityUpShop", 0, 0, 1, 0)]  // nothing bought: nothing to raise
    public void The_panel_moves_a_level_between_0_and_what_its_shop_sold(string shop, int bought, int level, int amount, int after)
    {
        var rig = Make(panel: true);
        BuyAt(rig, shop, bought);
        var adjuster = Adjuster(rig);
        adjuster.SetShops();
        Action<int> add = shop switch
        {
            "ReloadShop" => adjuster.AddReload,
            "RapidShop" => adjuster.AddRapid,
            "MoveSpeedShop" => adjuster.AddMove,
            _ => adjuster.AddCapacity,
        };
        // Functions rather than values, so that the lowering loop reads the static level afresh on
        // each pass; a value taken once would never reach the target.
        Func<int> current = shop switch
        {
            "ReloadShop" => () => PlayerReinforcement.reloadPower,
            "RapidShop" => () => PlayerReinforcement.rapidPower,
            "MoveSpeedShop" => () => PlayerReinforcement.movePower,
            _ => () => PlayerReinforcement.capacityPower,
        };
        while (current() > level) add(-1);
        add(amount);
        Assert.Equal(after, current());
    }

    [Fact]
    public void Lowering_a_level_and_buying_again_adds_one_active_level()
    {
        var rig = Make(panel: true);
        BuyAt(rig, "RapidShop", 4);
        Adjuster(rig).SetShops();
        // Four levels bought less three leaves one in use, while the shop still stands at four.
        for (var i = 0; i < 3; i++) Adjuster(rig).AddRapid(-1);
        Assert.Equal(1, PlayerReinforcement.rapidPower);
        BuyAt(rig, "RapidShop", 1);
        Assert.Equal(5, ShopOf(rig, "RapidShop").shopLevel);
        // A purchase adds one to the level in use, 1 to 2, and does not lift it to the five levels
        // bought.
        Assert.Equal(2, PlayerReinforcement.rapidPower);
    }

    /// <summary>
    /// The form wraps round: one below 0 is 3 and one above 3 is 0, unlike the power levels, which
    /// stop at their limits.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 3)]
    [InlineData(3, 1, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(2, -1, 1)]
    public void The_body_form_steps_round_0_to_3_both_ways(int start, int amount, int after)
    {
        var prefs = new RecordingStore();
        prefs.SetInt("fixBodyShapeNum", start);
        var rig = Make(prefs, panel: true);
        Adjuster(rig).AddBodyShape(amount);
        Assert.Equal(after, PlayerReinforcement.fixBodyShapeNum);
        // The last write must be the new form, which shows that the change was saved by the call
        // itself without a frame passing.
        Assert.Equal($"fixBodyShapeNum={after}", prefs.Writes[^1]);
    }

    [Theory]
    [InlineData("FixBodyShop.FixBody")]
    [InlineData("FreeBodyShapeShop.FreeBodyShape")]
    public void A_body_form_shop_only_unlocks_the_form_choice(string effect)
    {
        // A scene with a single shop, so that each of the two effects is tried alone as the source
        // of the unlock.
        var rig = new Rig(ShopScene.Reinforcement + ShopScene.Shop("BodyShop", "bodyShop", "[0]", 0, effect: effect) + Panel,
            Extras);
        rig.Frame();
        var row = rig.World.FindByName("BodyRow")!;
        Assert.False(row.ActiveSelf);
        // Presses enough for two purchases, yet the unlock must end at 1 and the chosen form must
        // stay at 0.
        BuyAt(rig, "BodyShop", 2);
        Assert.Equal(1, PlayerReinforcement.canFixBodyShape);
        Assert.Equal(0, PlayerReinforcement.fixBodyShapeNum);
        Assert.True(row.ActiveSelf);
    }

    /// <summary>
    /// The panel is given its shops before anything is bought, so the purchase itself, not
    /// SetShops, has to bring the controls up.
    /// </summary>
    [Fact]
    public void The_status_control_and_a_level_control_appear_with_the_first_purchase()
    {
        var rig = Make(panel: true);
        Adjuster(rig).SetShops();
        rig.Frame(3);
        Assert.False(rig.World.FindByName("Status")!.ActiveSelf);
        string[] rows = ["ReloadRow", "RapidRow", "MoveRow", "CapacityRow"];
        Assert.All(rows, r => Assert.False(rig.World.FindByName(r)!.ActiveSelf));

        BuyAt(rig, "MoveSpeedShop", 1);
        Assert.True(rig.World.FindByName("Status")!.ActiveSelf);
        // Only the row of the shop used appears; the other three still have nothing to adjust.
        Assert.Equal([false, false, true, false], rows.Select(r => rig.World.FindByName(r)!.ActiveSelf));
    }

    [Fact]
    public void The_display_redraws_a_row_of_bits_when_its_level_changes()
    {
        var prefs = new RecordingStore();
        prefs.SetInt("reloadPower", 5);
        // The shop's own level is saved under its shop name. It feeds the Max row, while
        // reloadPower feeds the row of active bits.
        prefs.SetInt("reloadShop", 5);
        var rig = Make(prefs, panel: true);
        var displayer = Displayer(rig);
        displayer.SetShops();
        rig.Frame();
        var bits = rig.World.FindByName("ReloadBits")!;
        // Bits stand 6 apart, the interval set in the scene, so the fifth is at 4 × 6 = 24. The
        // positions are local and start at 0 wherever the pivot stands.
        Assert.Equal([0f, 6f, 12f, 18f, 24f], bits.Children.Select(b => b.LocalPosition.X));
        Assert.Equal(5, rig.World.FindByName("ReloadMax")!.Children.Count);
        Assert.Equal(0, rig.World.Audio.TotalQueued); // the first frame is silent

        Adjuster(rig).SetShops();
        Adjuster(rig).AddReload(-1);
        // Copied before the redraw, so the old bits can still be examined once the row holds
        // others.
        var old = bits.Children.ToList();
        rig.Frame();
        // The whole row is rebuilt: going from five levels to four destroys all five old bits and
        // makes four new ones.
        Assert.All(old, b => Assert.True(b.Destroyed));
        Assert.Equal([0f, 6f, 12f, 18f], bits.Children.Select(b => b.LocalPosition.X));
        Assert.Equal(1, rig.World.Audio.TotalQueued);
    }

    [Fact]
    public void The_display_shows_the_text_of_the_chosen_form()
    {
        var rig = Make(panel: true);
        rig.Frame();
        // One step down from form 0 wraps to 3, the last text in the list.
        Adjuster(rig).AddBodyShape(-1);
        rig.Frame();
        string[] texts = ["Auto", "Slim", "Plump", "Round"];
        Assert.Equal([false, false, false, true], texts.Select(t => rig.World.FindByName(t)!.ActiveSelf));
        // The first frame draws without a sound, so this one comes from the change of form.
        Assert.Equal(1, rig.World.Audio.TotalQueued);
    }

    [Fact]
    public void The_levels_load_from_the_store_on_creation_and_every_change_is_saved_at_once()
    {
        var prefs = new RecordingStore();
        string[] keys = ["reloadPower", "movePower", "rapidPower", "capacityPower", "canFixBodyShape", "fixBodyShapeNum"];
        // The four power levels differ from one another, so a level loaded from another's key
        // would show.
        int[] stored = [1, 2, 3, 4, 1, 3];
        for (var i = 0; i < keys.Length; i++) prefs.SetInt(keys[i], stored[i]);
        // Forgets the writes made by the seeding; the list is then empty unless creating the world
        // saves something.
        prefs.Writes.Clear();
        Make(prefs);
        Assert.Equal(stored, new[]
        {
            PlayerReinforcement.reloadPower, PlayerReinforcement.movePower, PlayerReinforcement.rapidPower,
            PlayerReinforcement.capacityPower, PlayerReinforcement.canFixBodyShape, PlayerReinforcement.fixBodyShapeNum,
        });
        Assert.Empty(prefs.Writes);

        // The change is applied as given: 2 - 3 is saved as -1. The limits of 0 and the level
        // bought are kept by the panel, not here.
        PlayerReinforcement.GainMovePower(-3);
        PlayerReinforcement.GainCapacityPower(2);
        Assert.Equal(["movePower=-1", "capacityPower=6"], prefs.Writes);
    }

    [Fact]
    public void SetShops_takes_the_first_registered_shop_of_each_name()
    {
        // The second RapidShop is a template, not part of the scene, so it exists only once it is
        // copied, after the scene's own shop has registered.
        var rig = new Rig(ShopScene.Reinforcement + FourShops + Panel,
            "  late_rapid: { name: RapidShop, components: [ { Shop: { shopName: rapidShop2, requireMoneyTable: [0] } } ] }\n" + Extras);
        var late = rig.World.Copy(rig.World.Content!.Templates["late_rapid"]).GetComponent<Shop>()!;
        var adjuster = Adjuster(rig);
        adjuster.SetShops();
        Assert.Same(ShopOf(rig, "RapidShop"), adjuster.rapidShop);
        // Both shops carry the same entity name, so the order of registration decides which one
        // the panel adjusts.
        Assert.NotSame(late, adjuster.rapidShop);
        Assert.Same(ShopOf(rig, "MoveSpeedShop"), adjuster.moveShop);
    }

    [Fact]
    public void A_level_without_its_owner_in_the_scene_is_refused_unchanged()
    {
        // A world whose only entity has no components, so no PlayerReinforcement is there to take
        // the change.
        var world = TestContent.World("scene: [ { name: Empty } ]");
        var e = Assert.Throws<InvalidOperationException>(() => PlayerReinforcement.GainReloadPower(1));
        Assert.Contains("no PlayerReinforcement", e.Message);
        Assert.Equal(0, PlayerReinforcement.reloadPower);
        // Keeps the world reachable up to this point, so it cannot be collected while the
        // assertions run.
        GC.KeepAlive(world);
    }
}
