using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Prefs;
using Catchfire.Progress;

namespace Catchfire.Tests.Support;

/// <summary>
/// Worlds for the saved progress: the game manager with a wallet, a rank and a badge, over a
/// preference store the test gives, and a bare lobby with empty stages (the game manager loads
/// the progress where it builds a lobby). <see cref="Small"/> has ten ranks of its own and no
/// display; <see cref="Hud"/> is the game's own head-up display from the content folder.
/// </summary>
public static class ProgressScene
{
    // A lobby and four stages with nothing in them but what the stage maker needs.
    private const string Stages = """
        templates:
          lobby:
            components: [ { Lobby: { returnPosition: "@Back", nextStageMakePos: "@Point" } } ]
            children: [ { name: Back }, { name: Point, position: [200, 0] }, { name: StageEnd, position: [200, 0] } ]
          stage:
            children: [ { name: StageStart }, { name: StageEnd, position: [400, 0] }, { name: Flag, components: [ ClearFlag ] } ]
        """;

    private const string Maker =
        "  - { name: Maker, components: [ { StageMaker: { lobbyStagePref: $lobby, tutorialStagePrefabs: [$stage, $stage, $stage], stageObjectPrefabs: [$stage] } } ] }\n";

    /// <summary>The ranks of <see cref="Small"/>: gauge maximum, difficulty, money factor.</summary>
    public static readonly (int max, float difficulty, float coefficient)[] Ranks =
    {
        (100, 1, 1), (100, 1.2f, 1.5f), (40, 1.5f, 2), (60, 2, 3), (100, 2.1f, 3.5f),
        (100, 2.2f, 4), (100, 2.3f, 4.5f), (100, 2.4f, 5), (100, 2.5f, 5.5f), (50, 3, 6),
    };

    /// <summary>
    /// A world with the game manager, a wallet starting with <paramref name="money"/>, the ranks
    /// above (an animator holding the rank display's parameters and no states that use them, so
    /// triggers stay set) and a badge with its three medals. No frame has run yet.
    /// </summary>
    public static World Small(IPreferenceStore? store = null, float money = 0)
    {
        var ranks = string.Join("\n", Ranks.Select((r, i) => string.Create(CultureInfo.InvariantCulture,
            $"            - {{ name: R{i}, udemaeGaugeMax: {r.max}, difficulty: {r.difficulty}, moneyCoefficient: {r.coefficient} }}")));
        var yaml = $$"""
            animations:
              controllers:
                rank_params:
                  parameters: { udemae: int, visibility: int, gaugeRatio: float, changingUdemae: bool, UdemaeUp: trigger, UdemaeDown: trigger }
                  states: { still: }
            scene:
              - { name: Game, components: [ GameManager ] }
            {{Maker}}  - { name: Purse, components: [ { Wallet: { money: {{money.ToString(CultureInfo.InvariantCulture)}} } } ] }
              - name: Rank
                components:
                  - Animator: { controller: rank_params }
                  - AudioSource: { clip: tick }
                  - Udemae:
                      animator: "@Rank"
                      gaugeSound: "@Rank"
                      ranks:
            {{ranks}}
                  - RankGaugeToCoin
              - name: Badge
                components: [ { RankBadge: { bronze: "@Bronze", silver: "@Silver", gold: "@Gold" } } ]
                children: [ { name: Bronze }, { name: Silver }, { name: Gold } ]
            sounds:
              tick: { wave: square, frequency: 1000, duration: 0.01 }
            """;
        var lib = TestContent.Load(("progress.yaml", yaml), ("stages.yaml", Stages));
        var world = new World(1, lib, prefs: store ?? new MemoryPreferenceStore());
        world.LoadScene(lib.Scene("progress.yaml"));
        return world;
    }

    /// <summary>The game's head-up display (content/templates/hud.yaml) with the game manager, over the store. No frame has run yet.</summary>
    public static World Hud(IPreferenceStore? store = null)
    {
        var root = ContentPaths.Find();
        var files = new[] { "templates/hud.yaml", "animations/hud.yaml", "sprites/hud.yaml", "sounds/hud.yaml" }
            .Select(f => (f, File.ReadAllText(Path.Combine(root, f))))
            .Append(("stages.yaml", Stages))
            .Append(("hud-scene.yaml", "scene:\n  - { name: Game, components: [ GameManager ] }\n" + Maker + "  - template: $hud\n"))
            .ToArray();
        var lib = TestContent.Load(files);
        var world = new World(1, lib, prefs: store ?? new MemoryPreferenceStore());
        world.LoadScene(lib.Scene("hud-scene.yaml"));
        return world;
    }

    public static void Frames(this World world, int count = 1)
    {
        for (var i = 0; i < count; i++) world.Step(1 / 60f);
    }
}
