/*
 * Covers the choice between desktop and touch pieces of a scene, the text of the debug readout,
 * and the debug switches read when the game starts. Start creates a World whose platform option is
 * fixed before the scene loads, and the tests then read which children are active or what the
 * label says. StartGame instead builds a StageRig with a DebugParam wired to the game manager and
 * runs one frame. GameManager.platform and the PlayerReinforcement levels are static, so they
 * outlive a single world and are set by each test that depends on them.
 */
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Presentation;

/// <summary>The desktop or touch version of a piece of the scene, and the debug readout.</summary>
[Collection(WorldCollection.Name)]
public class PlatformAndDebugTests
{
    /// <summary>
    /// Hints starts with Keys shown and Pads hidden, so the touch version has to change both.
    /// KeysOnly has no tablet piece. The readout's DebugText refers to its own entity, where it
    /// finds the TextLabel to write to.
    /// </summary>
    private const string Scene = """
        scene:
          - { name: Game, components: [ GameManager ] }
          - name: Hints
            components: [ { SwitchByPlatform: { pc: "@Hints/Keys", tablet: "@Hints/Pads" } } ]
            children: [ { name: Keys }, { name: Pads, active: false } ]
          - name: KeysOnly
            components: [ { SwitchByPlatform: { pc: "@KeysOnly/Keys" } } ]
            children: [ { name: Keys } ]
          - { name: Slow, components: [ TimeScaleController ] }
          - { name: Readout, components: [ TextLabel, { DebugText: { text: "@Readout" } } ] }
        """;

    /// <summary>
    /// Parsed once and used by each Start call, which makes a new World from it.
    /// </summary>
    private static readonly ContentLibrary Library = TestContent.Load(("scene.yaml", Scene));

    private static World Start(string platform)
    {
        // The platform is passed as an option at construction, ahead of LoadScene, because the
        // switches decide when they are created.
        var w = new World(1, Library, new Dictionary<string, string> { ["platform"] = platform });
        w.LoadScene(Library.Scene("scene.yaml"));
        return w;
    }

    /// <summary>
    /// Looks for the child under its root, since both Hints and KeysOnly have a child called Keys
    /// and the name alone would be ambiguous.
    /// </summary>
    private static bool Active(World w, string root, string child) => w.FindByName(root)!.Find(child)!.ActiveSelf;

    /// <summary>
    /// The last column is KeysOnly: on a tablet its desktop piece is hidden even though nothing
    /// replaces it.
    /// </summary>
    [Theory]
    [InlineData("pc", true, false, true)]
    [InlineData("tablet", false, true, false)]
    public void The_platform_at_creation_picks_the_version_shown(string platform, bool keys, bool pads, bool keysOnly)
    {
        var w = Start(platform);
        Assert.Equal((keys, pads, keysOnly), (Active(w, "Hints", "Keys"), Active(w, "Hints", "Pads"), Active(w, "KeysOnly", "Keys")));
    }

    [Fact]
    public void The_switch_does_not_follow_a_later_platform_change()
    {
        var w = Start("tablet");
        // Changes the static platform after the switches have chosen; the step that follows must
        // leave the tablet pieces in place.
        GameManager.platform = GameManager.Platform.pc;
        w.Step(1 / 60f);
        Assert.Equal((false, true), (Active(w, "Hints", "Keys"), Active(w, "Hints", "Pads")));
    }

    /// <summary>
    /// The lines come in a fixed order, each ended by a newline, and the labels must match to the
    /// letter, including the lower-case "movepower". A time scale of 0 still refreshes the readout,
    /// so it does not depend on game time passing.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 1, 1f, "movepower0\nreloadPower2\nrapidPower1\ntimeScale1\n")]
    [InlineData(3, 0, 12, 0.5f, "movepower3\nreloadPower0\nrapidPower12\ntimeScale0.5\n")]
    [InlineData(1, 1, 1, 0f, "movepower1\nreloadPower1\nrapidPower1\ntimeScale0\n")]
    public void The_readout_shows_the_upgrade_levels_and_the_time_scale(int move, int reload, int rapid, float scale, string expected)
    {
        var w = Start("tablet");
        (PlayerReinforcement.movePower, PlayerReinforcement.reloadPower, PlayerReinforcement.rapidPower) = (move, reload, rapid);
        // The scale reaches the readout through this active controller, so it is set here and
        // needs a step to take effect.
        w.FindByName("Slow")!.GetComponent<TimeScaleController>()!.timeScale = scale;
        w.Step(1 / 60f);
        w.Step(1 / 60f); // every frame starts afresh: the lines are not added twice
        Assert.Equal(expected, w.FindByName("Readout")!.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void AddText_appends_a_line()
    {
        var w = Start("tablet");
        var label = w.FindByName("Readout")!.GetComponent<TextLabel>()!;
        // No step runs between this and the check, because a frame would write the readout afresh
        // and lose the "a".
        label.text = "a\n";
        w.FindByName("Readout")!.GetComponent<DebugText>()!.AddText("b");
        Assert.Equal("a\nb\n", label.text);
    }

    // The debug switches on the game's start-up: the lobby rig with a DebugParam given to the game manager.
    private static void StartGame(IPreferenceStore prefs, bool tablet, bool ads, bool active = true, bool enabled = true)
    {
        // Interpolating a bool directly would give "True"; this writes the lower-case YAML form.
        static string Yaml(bool b) => b ? "true" : "false";
        var debug = $"  - {{ name: Debug, active: {Yaml(active)}, components: [ {{ DebugParam: {{ enabled: {Yaml(enabled)}, tabletPlatformTest: {Yaml(tablet)}, enableAdSense: {Yaml(ads)} }} }} ] }}\n";
        // The platform option is pc, so a tablet result can come only from the debug switch. The
        // single frame lets the start-up code run before the caller looks.
        StageRig.Build(prefs, extraScene: debug, options: new Dictionary<string, string> { ["platform"] = "pc" },
            gameManager: "GameManager: { debugParam: \"@Debug\" }").Frame();
    }

    /// <summary>
    /// The last two columns are the platform and the stored counter expected. The counter is 0 when
    /// nothing was stored, as GetInt is called without a fallback, and 100 when the ad switch
    /// counted. An inactive entity or a disabled component cancels both switches.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true, GameManager.Platform.tablet, 0)]
    [InlineData(false, true, true, true, GameManager.Platform.pc, 100)]
    [InlineData(true, true, true, true, GameManager.Platform.tablet, 100)]
    [InlineData(true, true, false, true, GameManager.Platform.pc, 0)]  // on an inactive entity
    [InlineData(true, true, true, false, GameManager.Platform.pc, 0)]  // disabled
    [InlineData(false, false, true, true, GameManager.Platform.pc, 0)]
    public void Each_debug_switch_counts_only_while_its_behaviour_is_active_and_enabled(bool tablet, bool ads, bool active, bool enabled, GameManager.Platform platform, int adCounter)
    {
        var prefs = new MemoryPreferenceStore();
        StartGame(prefs, tablet, ads, active, enabled);
        Assert.Equal((platform, adCounter), (GameManager.platform, prefs.GetInt("clearStagesForRewordAdSense")));
    }

    [Fact]
    public void With_the_ad_switch_every_start_adds_100_to_the_stored_counter()
    {
        // One store serves both starts, so the second adds to what the first saved: 0 + 100 + 100
        // = 200. Setting the counter to 100 instead of adding would pass the theory above but fail
        // here.
        var prefs = new MemoryPreferenceStore();
        StartGame(prefs, tablet: false, ads: true);
        StartGame(prefs, tablet: false, ads: true);
        Assert.Equal(200, prefs.GetInt("clearStagesForRewordAdSense"));
    }
}
