using System.Numerics;
using Catchfire.Ads;
using Catchfire.Flow;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

[Collection(WorldCollection.Name)]
public class GameManagerTests
{
    private static int Visibility() => Udemae.instance!.animator!.GetInteger("visibility");

    [Fact]
    public void A_first_start_with_an_empty_store_builds_the_lobby_and_tutorial_stage_0()
    {
        var prefs = new MemoryPreferenceStore();
        var rig = StageRig.Build(prefs);
        rig.Frame();

        Assert.Equal(0, GameManager.finishedTutorial);
        Assert.Equal((0, 0f, 0), (Udemae.udemae, Udemae.udemaeGauge, RewordAdSense.clearStagesForRewordAdSense));
        Assert.Equal(25f, Wallet.instance!.money);
        Assert.Equal(new[] { "lobby", "t0" }, StageMaker.instance!.stageInstances.Select(e => e.Name));
        Assert.Equal(0, Visibility());
        Assert.Equal(FollowCamera.CameraMode.free, FollowCamera.instance!.cameraMode);
        Assert.Equal(new Vector3(-100, 10, 0), rig.PlayerPosition);
        Assert.Equal(GameManager.Phase.lobby, GameManager.phase);
        // Loading writes the rank, the gauge and the ad counter back, and the arrival banks the money.
        Assert.Equal((0, 0f, 0, 25f), (prefs.GetInt("udemae", -1), prefs.GetFloat("udemaeGauge", -1), prefs.GetInt("clearStagesForRewordAdSense", -1), prefs.GetFloat("money", -1)));
        Assert.Equal(-1, prefs.GetInt("finishedTutorial", -1));
    }

    [Fact]
    public void Saved_progress_is_loaded_on_the_first_frame()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("finishedTutorial", 1);
        prefs.SetFloat("money", 40);
        prefs.SetInt("udemae", 1);
        prefs.SetFloat("udemaeGauge", 30);
        prefs.SetInt("clearStagesForRewordAdSense", 4);
        var rig = StageRig.Build(prefs);
        rig.Frame();

        Assert.Equal(1, GameManager.finishedTutorial);
        Assert.Equal(40f, Wallet.instance!.money);
        Assert.Equal((1, 30f, 1.25f), (Udemae.udemae, Udemae.udemaeGauge, GameManager.difficulty));
        Assert.Equal(4, RewordAdSense.clearStagesForRewordAdSense);
        Assert.Equal("t1", StageMaker.instance!.latestMadeStagePref!.Name);
        Assert.Equal(1, Visibility());
    }

    [Fact]
    public void A_run_starts_at_distance_zero_with_the_camera_following_horizontally_from_y_0()
    {
        var rig = StageRig.Build();
        rig.Frame();
        rig.Player.Entity.Position = new Vector3(240, 30, 0);
        FollowCamera.instance!.Position = new Vector3(100, 50, -10);
        GameManager.OnGameStart();

        Assert.Equal(GameManager.Phase.playing, GameManager.phase);
        Assert.Equal((240f, 0f), (GameManager.distancePivot, GameManager.distance));
        Assert.Equal(new Vector3(240, 0, 0), StageMaker.instance!.Position);
        Assert.Equal(FollowCamera.CameraMode.horizontal, FollowCamera.instance.cameraMode);
        Assert.Equal(new Vector3(100, 0, -10), FollowCamera.instance.Position);
        rig.Player.Entity.Position = new Vector3(250, 30, 0);
        rig.Frame();
        Assert.Equal(10f, GameManager.distance);
    }

    [Fact]
    public void Only_the_end_of_a_cleared_run_stores_the_tutorial_counter()
    {
        var prefs = new MemoryPreferenceStore();
        var rig = StageRig.Build(prefs);
        rig.Frame();
        GameManager.OnGameStart();
        GameManager.finishedTutorial++;
        GameManager.OnArriveLobby(); // as a game over ends
        Assert.Equal(-1, prefs.GetInt("finishedTutorial", -1));

        Wallet.instance!.tmpMoney = 7;
        GameManager.OnGameClear();
        Assert.Equal(1, prefs.GetInt("finishedTutorial", -1));
        Assert.Equal(GameManager.Phase.lobby, GameManager.phase);
        Assert.Equal((32f, 0f, 32f), (Wallet.instance.money, Wallet.instance.tmpMoney, prefs.GetFloat("money")));
        Assert.Equal(new Vector3(-100, 10, 0), rig.PlayerPosition);
    }

    [Fact]
    public void A_failed_run_ends_in_the_lobby_in_front_of_a_fresh_copy_of_the_same_stage()
    {
        var rig = StageRig.Build();
        rig.Frame();
        var stage = StageMaker.instance!.stageInstance;
        rig.Player.Entity.Position = new Vector3(260, 0, 0);
        GameManager.OnGameStart();
        rig.Player.Damage();
        var over = GameOverSequence.instance!;
        over.OnFinish1(); // the sequence's animation calls these
        over.Finish();
        rig.Frame();
        Assert.Equal((GameManager.Phase.lobby, true), (GameManager.phase, GameManager.retrying));
        Assert.Equal(new Vector3(-100, 10, 0), rig.PlayerPosition);
        Assert.True(stage!.Destroyed);
        Assert.Equal("t0", StageMaker.instance.stageInstance!.Name);
        Assert.Equal(FollowCamera.CameraMode.free, FollowCamera.instance!.cameraMode);
    }

    [Theory]
    [InlineData(0f, false)]   // standing exactly on the flag does not clear
    [InlineData(0.5f, true)]
    public void Passing_the_clear_flag_ends_the_run_in_a_new_lobby_with_the_next_stage(float past, bool cleared)
    {
        var prefs = new MemoryPreferenceStore();
        var rig = StageRig.Build(prefs, extraScene: "  - { name: Clear, components: [ GameClearSequence ] }\n");
        rig.Frame();
        var lobby = StageMaker.instance!.lobbyInstance;
        GameManager.OnGameStart();
        rig.Player.Entity.Position = new Vector3(500 + past, 0, 0); // the flag of the stage at 200 stands at 500
        rig.Frame(2);
        if (cleared)
        {
            // The sequence's animation and the rank display's events move the clear on.
            var clear = GameClearSequence.instance!;
            clear.DisplayGameClearText();
            clear.StartAddUdemaeGaugeSequence();
            Udemae.instance!.LobbyReturnTiming();
            rig.Frame(2);
        }
        Assert.Equal(cleared ? 1 : -1, prefs.GetInt("finishedTutorial", -1));
        Assert.Equal(cleared ? "t1" : "t0", StageMaker.instance.stageInstance!.Name);
        Assert.Equal(!cleared, lobby == StageMaker.instance.lobbyInstance);
        Assert.Equal(cleared ? GameManager.Phase.lobby : GameManager.Phase.playing, GameManager.phase);
    }

    [Fact]
    public void Resetting_the_upgrades_and_shops_stores_zeros_and_leaves_the_levels_in_memory()
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var key in new[] { "reloadPower", "movePower", "rapidPower", "capacityPower", "canFixBodyShape", "shopA", "shopB" })
            prefs.SetInt(key, 2);
        var rig = StageRig.Build(prefs, extraScene: """
              - { name: ShopA, components: [ { Shop: { shopName: shopA, requireMoneyTable: [10] } } ] }
              - { name: ShopB, components: [ { Shop: { shopName: shopB, requireMoneyTable: [10] } } ] }
            """);
        rig.Frame();
        PlayerReinforcement.reloadPower = 2;
        Assert.Equal(new[] { 2, 2 }, Shop.shops.Select(s => s.shopLevel));

        GameManager.ResetReinforceAndShopData();
        Assert.All(new[] { "reloadPower", "movePower", "rapidPower", "capacityPower", "canFixBodyShape", "shopA", "shopB" },
            key => Assert.Equal(0, prefs.GetInt(key, -1)));
        Assert.Equal(new[] { 0, 0 }, Shop.shops.Select(s => s.shopLevel));
        Assert.Equal(2, PlayerReinforcement.reloadPower);
    }

    [Theory]
    [InlineData(null, false, GameManager.Platform.tablet)]
    [InlineData("pc", false, GameManager.Platform.pc)]       // the desktop's keyboard, asked for at launch
    [InlineData("pc", true, GameManager.Platform.tablet)]    // the debug switch forces the touch pads
    public void The_platform_is_the_touch_pads_unless_the_launch_asks_for_the_keyboard(string? option, bool tabletTest, GameManager.Platform expected)
    {
        var options = option is null ? null : new Dictionary<string, string> { ["platform"] = option };
        var debug = $"  - {{ name: Debug, components: [ {{ DebugParam: {{ tabletPlatformTest: {(tabletTest ? "true" : "false")} }} }} ] }}\n";
        StageRig.Build(extraScene: debug, options: options, gameManager: "GameManager: { debugParam: \"@Debug\" }").Frame();
        Assert.Equal(expected, GameManager.platform);
    }

    [Fact]
    public void The_ad_debug_switch_credits_the_counter_after_it_is_loaded_and_only_while_active()
    {
        foreach (var active in new[] { true, false })
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("clearStagesForRewordAdSense", 3);
            StageRig.Build(prefs, extraScene: $"  - {{ name: Debug, active: {(active ? "true" : "false")}, components: [ {{ DebugParam: {{ enableAdSense: true }} }} ] }}\n",
                gameManager: "GameManager: { debugParam: \"@Debug\" }").Frame();
            Assert.Equal(active ? 103 : 3, prefs.GetInt("clearStagesForRewordAdSense"));
        }
    }

    [Fact]
    public void The_game_starts_in_the_lobby_and_walking_right_starts_the_run_in_tutorial_stage_0()
    {
        var session = HeadlessRunner.CreateSession(new RunOptions { Seed = 3, Options = { ["platform"] = "pc" } });
        session.RunFrame(1 / 60f);
        Assert.Equal("lobby", StageMaker.instance!.lobbyInstance!.Name);
        Assert.Equal("stage_tutorial_0", StageMaker.instance.latestMadeStagePref!.Name);
        var back = Lobby.instance!.returnPosition.Position;
        Assert.Equal((back.X, back.Y), (Player.instance!.Position.X, Player.instance.Position.Y));

        session.Input.Apply(InputEvent.KeyDown(Key.Right));
        for (var i = 0; i < 400 && GameManager.phase == GameManager.Phase.lobby; i++) session.RunFrame(1 / 60f);
        Assert.Equal(GameManager.Phase.playing, GameManager.phase);
        var start = StageMaker.instance.stageInstance!.FindChild("StageStart")!.Position.X;
        Assert.InRange(Player.instance.Position.X, start, start + 10);
        Assert.Equal(FollowCamera.CameraMode.horizontal, FollowCamera.instance!.cameraMode);
    }
}
