/*
 * Plays the shipped game scene headless through real input events: standing at a counter, tapping
 * keys and clicking the upgrade panel. Start builds a session on a given preference store and runs
 * one frame; Tap and Click then feed the input and advance frames so the game can react. Shops,
 * wallet and upgrade levels are reached through static members, so they belong to the session
 * started last. Reusing one store for a second session shows what was really saved.
 */
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

/// <summary>The shops and the upgrade panel as the game ships them, played in its lobby.</summary>
[Collection(WorldCollection.Name)]
public class LobbyShopsTests
{
    /// <summary>
    /// Loaded once and shared by the sessions of this class.
    /// </summary>
    private static readonly ContentLibrary Shipped = ContentLoader.Load(ContentPaths.Find());

    private static readonly string[] UpgradeShops = ["ReloadShop", "RapidShop", "MoveSpeedShop", "CapacityUpShop"];

    private static GameSession Start(IPreferenceStore prefs)
    {
        var session = new GameSession(Shipped, Shipped.Scene("scenes/game.yaml"), seed: 1, options: new Dictionary<string, string> { ["platform"] = "pc" }, prefs: prefs);
        session.RunFrame(1 / 60f);
        return session;
    }

    private static void Frames(GameSession s, int n)
    {
        for (var i = 0; i < n; i++) s.RunFrame(1 / 60f);
    }

    /// <summary>
    /// Press and release fall in different frames, so the game sees the key go down and then up;
    /// the two frames after the release let the result settle.
    /// </summary>
    private static void Tap(GameSession s, Key key)
    {
        s.Input.Apply(InputEvent.KeyDown(key));
        Frames(s, 1);
        s.Input.Apply(InputEvent.KeyUp(key));
        Frames(s, 2);
    }

    /// <summary>
    /// The control's position is used directly as the pointer's position. The pointer is placed
    /// before the button goes down, so the press lands on the control.
    /// </summary>
    private static void Click(GameSession s, Entity control)
    {
        var at = control.Position;
        s.Input.Apply(InputEvent.PointerAt(at.X, at.Y));
        s.Input.Apply(InputEvent.MouseDown(MouseButton.Left));
        Frames(s, 1);
        s.Input.Apply(InputEvent.MouseUp(MouseButton.Left));
        Frames(s, 1);
    }

    private static Shop ShopNamed(string name) => Shop.shops.First(s => s.Entity.Name == name);

    /// <summary>
    /// Moves the player in x and y only and keeps the depth, so the player stays in the same layer.
    /// </summary>
    private static void StandAt(Shop shop)
    {
        var counter = shop.interactObject!.Position;
        Player.instance!.Entity.Position = counter with { Z = Player.instance.Entity.Position.Z };
    }

    [Fact]
    public void The_lobby_sells_five_upgrades_each_under_its_own_key_at_rising_prices_up_to_its_limit()
    {
        Start(new MemoryPreferenceStore());
        Assert.Equal(5, Shop.shops.Count);
        // The shop name is also the key its level is saved under; two equal names would overwrite
        // each other's level.
        Assert.Equal(5, Shop.shops.Select(s => s.shopName).Distinct().Count());
        Assert.All(UpgradeShops, name => Assert.NotNull(Shop.FindByEntityName(name)));
        foreach (var shop in Shop.shops)
        {
            Assert.True(shop.maxBuyNum > 0 && shop.maxBuyNum == shop.requireMoneyTable.Count, $"{shop.shopName}: one price per level up to the limit");
            // Pairs each price with the next one; equal neighbours fail too.
            Assert.True(shop.requireMoneyTable.Zip(shop.requireMoneyTable.Skip(1)).All(p => p.First < p.Second), $"{shop.shopName}: prices rise");
        }
    }

    [Fact]
    public void A_purchase_in_the_lobby_raises_the_upgrade_which_the_panel_then_adjusts_also_in_a_rebuilt_lobby_and_a_reset_clears_the_saved_levels()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat("money", 500);
        var s = Start(prefs);
        var shop = ShopNamed("MoveSpeedShop");
        StandAt(shop);
        Frames(s, 1);
        // Read before buying, as the price belongs to the current level; it is compared again
        // after the reset.
        var price = shop.requireMoney;
        Tap(s, Key.Space);
        // One purchase takes two presses: level 1 and a single price paid are expected after both.
        Tap(s, Key.Space);
        Assert.Equal(500 - price, Wallet.instance!.money);
        Assert.Equal((1, 1), (shop.shopLevel, PlayerReinforcement.movePower));
        Assert.Equal(1, prefs.GetInt(shop.shopName, -1));

        var panel = s.World.FindByName("Reinforcement")!;
        var status = panel.Find("Ui/StatusButton")!;
        Assert.True(status.ActiveInHierarchy);
        Click(s, status);
        var board = panel.Find("Ui/Board")!;
        Assert.True(board.ActiveInHierarchy);
        Assert.Single(board.Find("MoveRow/Bits")!.Children);
        Click(s, board.Find("MoveRow/Buttons/Down")!);
        Assert.Equal(0, PlayerReinforcement.movePower);
        // The display redraws its bits in a frame, so one more has to pass before they are
        // counted.
        Frames(s, 1);
        Assert.Empty(board.Find("MoveRow/Bits")!.Children);
        // The Max row still holds one bit, because it follows the level bought and not the level
        // in use.
        Assert.Single(board.Find("MoveRow/Max")!.Children);
        Click(s, board.Find("MoveRow/Buttons/Up")!);
        Click(s, board.Find("MoveRow/Buttons/Up")!); // no higher than was bought
        Assert.Equal(1, PlayerReinforcement.movePower);

        // A clear rebuilds the lobby and its shops; the open panel goes on working with the new ones.
        StageMaker.instance!.DestroyAllStage();
        StageMaker.instance.MakeLobbyStage();
        Frames(s, 2);
        Click(s, board.Find("MoveRow/Buttons/Down")!);
        Assert.Equal(0, PlayerReinforcement.movePower);
        Click(s, board.Find("MoveRow/Buttons/Up")!);
        Assert.Equal(1, PlayerReinforcement.movePower);

        GameManager.ResetReinforceAndShopData();
        // The default of -1 tells a saved 0 from a key that is missing.
        Assert.All(Shop.shops, sh => Assert.Equal((0, 0), (sh.shopLevel, prefs.GetInt(sh.shopName, -1))));
        Assert.All(new[] { "reloadPower", "movePower", "rapidPower", "capacityPower", "canFixBodyShape" }, key => Assert.Equal(0, prefs.GetInt(key, -1)));
        Assert.Equal(1, PlayerReinforcement.movePower); // kept in memory until the next start

        // A second session on the same store reads the cleared levels, which replaces the value
        // still held in memory.
        Start(prefs);
        Assert.Equal(0, PlayerReinforcement.movePower);
        Assert.Equal(price, ShopNamed("MoveSpeedShop").requireMoney);
    }
}
