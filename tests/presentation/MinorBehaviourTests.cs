/*
 * Exercises small components that scene buttons and events call: two that copy a template,
 * sharing, the ranking call, and plain holders of values. TestContent.World builds a fresh world
 * from one shared scene text, and Press invokes an operation by name through SceneEventCall.
 * Effects are then read from the world's entities or, for requests to the platform, from
 * World.Log. The rank, gauge and current language are reached through static members, so tests set
 * them after the world is built and share them with the rest of the collection.
 */
using Catchfire.Platform;
using Catchfire.Presentation;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Presentation;

/// <summary>The small behaviours bound to buttons and events, called the way a button calls them.</summary>
[Collection(WorldCollection.Name)]
public class MinorBehaviourTests
{
    /// <summary>
    /// Spark's own place (5, 6, turned by 30) differs from Maker's (100, 50, turned by 90), so the
    /// place of a copy shows which of the two was used. The position of an entry in ranks is the
    /// rank number: 0 is C and 1 is B+.
    /// </summary>
    private const string Scene = """
        templates:
          spark: { position: [5, 6], rotation: 30 }
        scene:
          - { name: Game, components: [ GameManager ] }
          - name: Maker
            position: [100, 50]
            rotation: 90
            components: [ { Creator: { createTarget: $spark } }, { Instantiator: { prefab: $spark } } ]
          - { name: Ranking, components: [ RankingCaller ] }
          - { name: Share, components: [ TweetButton ] }
          - { name: Rank, components: [ { Udemae: { ranks: [ { name: C }, { name: B+ } ] } } ] }
          - { name: Language, components: [ Language ] }
          - { name: Title, components: [ { TitleBarTextChanger: { text: Catchfire } } ] }
          - { name: One, components: [ one.Test ] }
          - { name: Two, components: [ { two.Test: { test1: "@Two", g: "@One" } } ] }
        """;

    /// <summary>
    /// The operation is given as a string, so renaming a method is not caught by the compiler but
    /// by these tests when they run.
    /// </summary>
    private static void Press(World w, string entity, Type behaviour, string operation) =>
        new SceneEventCall(w.FindByName(entity)!.GetComponent(behaviour)!, operation).Invoke();

    [Theory]
    [InlineData(typeof(Creator), "Create", 5f, 6f, 30f)]            // where the template itself stands
    [InlineData(typeof(Instantiator), "Instantiate", 100f, 50f, 90f)] // where the behaviour's entity stands
    public void Each_call_makes_one_more_copy_and_none_goes_away(Type behaviour, string operation, float x, float y, float degrees)
    {
        var w = TestContent.World(Scene);
        Press(w, "Maker", behaviour, operation);
        Press(w, "Maker", behaviour, operation);
        // One second of steps, so a copy that removed itself after a short time would be missed in
        // the count.
        for (var i = 0; i < 60; i++) w.Step(1 / 60f);
        var copies = w.AllEntities().Where(e => e.Name == "spark").ToList();
        Assert.Equal(2, copies.Count);
        // The angle is rounded to three decimals because reading degrees back from a rotation can
        // leave a small float error; positions are compared exactly.
        Assert.All(copies, c => Assert.Equal((x, y, degrees), (c.Position.X, c.Position.Y, MathF.Round(c.EulerAngles.Z, 3))));
    }

    [Fact]
    public void The_share_button_is_hidden_from_the_start()
    {
        // The test takes no step of its own, so the button must already be hidden once the world
        // is built.
        var w = TestContent.World(Scene);
        Assert.False(w.FindByName("Share")!.ActiveSelf);
    }

    /// <summary>
    /// The rank picks a name from the scene's list and the gauge is written without trailing zeros:
    /// 40 gives "40" and 12.5 gives "12.5". The Japanese text ends in a full-width exclamation
    /// mark, which must match exactly.
    /// </summary>
    [Theory]
    [InlineData(1, 40f, Language.LangType.english, "My rank is B+ 40!")]
    [InlineData(0, 12.5f, Language.LangType.english, "My rank is C 12.5!")]
    [InlineData(1, 40f, Language.LangType.japanese, "私のウデマエは B+ 40！")]
    [InlineData(0, 0f, Language.LangType.japanese, "私のウデマエは C 0！")]
    public void Sharing_composes_the_rank_and_gauge_in_the_current_language_and_hands_it_to_the_platform(int rank, float gauge, Language.LangType language, string post)
    {
        var w = TestContent.World(Scene);
        (Udemae.udemae, Udemae.udemaeGauge) = (rank, gauge);
        // Set on the instance belonging to the world just built; a value set earlier would not be
        // on this one.
        Language.instance!.langType = language;
        var entities = w.EntityCount;
        // The entity is inactive from the start, yet it is still found by name and the call on it
        // still goes through.
        Press(w, "Share", typeof(TweetButton), "Tweet");
        Assert.Equal(1, w.Log.Count("post: " + post));
        Assert.Equal(entities, w.EntityCount);
    }

    [Fact]
    public void The_ranking_button_changes_nothing_in_the_game_and_asks_the_platform()
    {
        var w = TestContent.World(Scene);
        var entities = w.EntityCount;
        Press(w, "Ranking", typeof(RankingCaller), "CallRanking");
        // A step is run before counting, so that an entity created on the next frame would be
        // noticed too.
        w.Step(1 / 60f);
        Assert.Equal(entities, w.EntityCount);
        Assert.Equal(1, w.Log.Count("ranking: no ranking board on this platform"));
    }

    [Fact]
    public void The_holders_keep_their_values()
    {
        var w = TestContent.World(Scene);
        Assert.Equal("Catchfire", w.FindByName("Title")!.GetComponent<TitleBarTextChanger>()!.text);
        var two = w.FindByName("Two")!.GetComponent<Catchfire.Presentation.two.Test>()!;
        Assert.Same(two, two.test1);
        Assert.Same(w.FindByName("One"), two.g);
        Assert.NotNull(w.FindByName("One")!.GetComponent<Catchfire.Presentation.one.Test>());
    }
}
