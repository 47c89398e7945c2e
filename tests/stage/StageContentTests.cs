/*
 * Writes a small templates file and scene file as strings, loads them and looks at the errors that
 * come back. Stage, Templates and Scene give sound text by default once a stage 'x' is supplied,
 * and their arguments take out one needed part at a time. The rows of Broken use this to break a
 * single rule each, and the last test loads the unbroken text, which shows that the errors come
 * from the change and not from the base.
 */
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Stage;

/// <summary>What the stage maker needs of its templates is checked when content loads, each broken rule one error.</summary>
public class StageContentTests
{
    /// <summary>
    /// Each optional child brings its own line break, so leaving one out leaves no blank line.
    /// Floor is unconditional and keeps the children list from being empty. The blank last line
    /// ends the text with a line break, so stages can be joined with +.
    /// </summary>
    private static string Stage(string name, bool start = true, bool end = true, bool flag = true) => $$"""
          {{name}}:
            children:
        {{(start ? "      - { name: StageStart, position: [32, 0] }\n" : "")}}{{(end ? "      - { name: StageEnd, position: [400, 0] }\n" : "")}}{{(flag ? "      - { name: Flag, components: [ ClearFlag ] }\n" : "")}}      - { name: Floor }

        """;

    /// <summary>
    /// Without its Lobby the entity gets a SpriteRenderer, so the components list still has an
    /// entry. The broken stage comes last, after four sound ones.
    /// </summary>
    private static string Templates(string brokenStage = "", bool lobbyEnd = true, bool lobbyHasLobby = true) => $$"""
        templates:
          lobby:
            components: [ {{(lobbyHasLobby ? "{ Lobby: { returnPosition: \"@Back\", nextStageMakePos: \"@Back\" } }" : "SpriteRenderer")}} ]
            children:
              - { name: Back }
        {{(lobbyEnd ? "      - { name: StageEnd }\n" : "")}}
        """ + Stage("t0") + Stage("t1") + Stage("t2") + Stage("a") + brokenStage;

    /// <summary>
    /// StageMaker must stay on the fourth line of this text, because the expected places say
    /// scene.yaml:4. The default normals refer to $x, so the templates must define it.
    /// </summary>
    private static string Scene(string tutorials = "$t0, $t1, $t2", string normals = "$a, $x") => $$"""
        scene:
          - name: Maker
            components:
              - StageMaker: { lobbyStagePref: $lobby, tutorialStagePrefabs: [{{tutorials}}], stageObjectPrefabs: [{{normals}}] }
        """;

    /// <summary>
    /// The case name is more than a label: the test searches it to decide which missing part the
    /// message must name.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // case, templates file, scene file, expected place, expected words
        { "a stage without StageEnd", Templates(Stage("x", end: false)), Scene(), "templates.yaml:", "template 'x' (a stage of StageMaker.stageObjectPrefabs at scene.yaml:4:" },
        { "a stage without StageStart", Templates(Stage("x", start: false)), Scene(), "templates.yaml:", "template 'x' (a stage of StageMaker.stageObjectPrefabs at scene.yaml:4:" },
        { "a stage without a ClearFlag", Templates(Stage("x", flag: false)), Scene(), "templates.yaml:", "has no ClearFlag" },
        { "a lobby without StageEnd", Templates(Stage("x"), lobbyEnd: false), Scene(), "templates.yaml:", "template 'lobby' (the lobby of StageMaker.lobbyStagePref at scene.yaml:4:" },
        { "a lobby without a Lobby", Templates(Stage("x"), lobbyHasLobby: false), Scene(), "templates.yaml:", "template 'lobby' (the lobby of StageMaker.lobbyStagePref at scene.yaml:4:" },
        { "too few tutorial stages", Templates(Stage("x")), Scene(tutorials: "$t0, $t1"), "scene.yaml:4:", "StageMaker.tutorialStagePrefabs needs at least 3 tutorial stages" },
        { "no normal stage", Templates(Stage("x")), Scene(normals: ""), "scene.yaml:4:", "StageMaker.stageObjectPrefabs needs at least one normal stage" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_stage_rule_is_one_error_naming_the_file_and_the_template(string kind, string templates, string scene, string place, string words)
    {
        var errors = TestContent.Errors(("templates.yaml", templates), ("scene.yaml", scene));
        // Single also proves that one broken rule sets off no follow-up errors.
        var error = Assert.Single(errors);
        Assert.True(error.ToString().StartsWith(place, StringComparison.Ordinal) && error.Message.Contains(words, StringComparison.Ordinal),
            $"{kind}: expected '{place}…{words}…', got {error}");
        // The search is case-sensitive and its order matters: 'a lobby without StageEnd' stops at
        // StageEnd, and 'a Lobby' with a capital matches just the case without that component. The
        // two cases about too few stages have no part to name and rely on the words checked above.
        var missing = kind.Contains("StageEnd") ? "\"StageEnd\"" : kind.Contains("StageStart") ? "\"StageStart\"" : kind.Contains("ClearFlag") ? "ClearFlag" : kind.Contains("a Lobby") ? "no Lobby" : "";
        Assert.Contains(missing, error.Message);
    }

    /// <summary>
    /// There is no assertion: the test passes when loading does not throw.
    /// </summary>
    [Fact]
    public void Sound_templates_load()
    {
        TestContent.Load(("templates.yaml", Templates(Stage("x"))), ("scene.yaml", Scene()));
    }
}
