using Catchfire.Platform.Prefs;

namespace Catchfire.Tests.Support;

/// <summary>
/// The hero's rig with a small lobby and six small stages (tutorials t0, t1, t2 and normal
/// stages a, b, c), each with its start and end markers, a clear flag and one enemy ("Guard"),
/// plus the stage maker, a wallet that starts with 25, a rank with its display and the ad counter.
/// </summary>
public static class StageRig
{
    public static readonly string[] Tutorials = { "t0", "t1", "t2" };
    public static readonly string[] Normals = { "a", "b", "c" };

    /// <summary>Templates, indented as entries of the rig's templates section.</summary>
    public static readonly string Templates = """
          flag: { components: [ ClearFlag ] }
          guard:
            layer: Enemy
            components:
              - Rigidbody2D: { bodyType: kinematic }
              - CircleCollider2D: { radius: 6 }
              - Enemy: { hp: 1, findDistance: 0 }
          lobby:
            components: [ { Lobby: { returnPosition: "@Back", nextStageMakePos: "@Point" } } ]
            children:
              - { name: Back, position: [-100, 10] }
              - { name: Point, position: [200, 0] }
              - { name: StageEnd, position: [200, 0] }

        """ + string.Concat(Tutorials.Concat(Normals).Select(Stage));

    public const string Scene = """
          - name: Maker
            components:
              - StageMaker: { lobbyStagePref: $lobby, tutorialStagePrefabs: [$t0, $t1, $t2], stageObjectPrefabs: [$a, $b, $c] }
          - { name: Bank, components: [ { Wallet: { money: 25 } } ] }
          - name: Rank
            components:
              - Animator: { controller: rank }
              - Udemae: { animator: "@Rank", ranks: [ { name: C, difficulty: 1 }, { name: B, difficulty: 1.25 } ] }
          - { name: Ads, components: [ RewordAdSense ] }

        """;

    public const string Animations = """
        animations:
          clips: { still: { curves: [] } }
          controllers:
            rank:
              parameters: { visibility: int, udemae: int }
              states: { idle: { clip: still } }
        """;

    /// <summary>A stage template: start at 32, a guard at (100, 40), the flag at 300, the end at 400.</summary>
    public static string Stage(string name) => $$"""
          {{name}}:
            children:
              - { name: StageStart, position: [32, 0] }
              - { name: StageEnd, position: [400, 0] }
              - { name: Flag, template: $flag, position: [300, 0] }
              - { name: Guard, template: $guard, position: [100, 40] }

        """;

    public static Rig Build(IPreferenceStore? prefs = null, int seed = 1, string extraScene = "", IReadOnlyDictionary<string, string>? options = null,
        string gameManager = "GameManager") =>
        new(Scene + extraScene, Templates, prefs, seed, options, gameManager, null, ("anim.yaml", Animations));
}
