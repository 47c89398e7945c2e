/*
 * Tests the choice of language and the switches that show a Japanese or an English piece of the
 * scene. Build loads a scene with one Language and one sign into a World backed by the given
 * preference store, and Shown reads which piece of a sign is visible. A pick through Language
 * reaches existing switches and the store by the time the next step has run, so tests step the
 * world between picking and checking. Language.instance and the list of switches are static and
 * therefore shared between tests.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Presentation;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Presentation;

[Collection(WorldCollection.Name)]
public class LanguageTests
{
    /// <summary>
    /// The sign is a template so that a test can copy another one into the running world; its
    /// references lead to its own two children.
    /// </summary>
    private const string Content = """
        templates:
          sign:
            components: [ { SwitchActiveByLanguage: { japanese: "@Ja", english: "@En" } } ]
            children: [ { name: Ja }, { name: En } ]
        scene:
          - { name: Language, components: [ { Language: { langType: japanese } } ] }
          - { name: Sign, template: $sign }
        """;

    private static (World world, Language language, Entity sign) Build(IPreferenceStore prefs)
    {
        var lib = TestContent.Load(("scene.yaml", Content));
        var world = new World(1, lib, prefs: prefs);
        world.LoadScene(lib.Scene("scene.yaml"));
        // Language.instance is read after LoadScene, since loading the scene is what creates the
        // Language.
        return (world, Language.instance!, world.FindByName("Sign")!);
    }

    /// <summary>
    /// If both or neither piece is active, the result is the text of the pair, such as "(True,
    /// True)", which matches neither "ja" nor "en" and shows up in the failure message.
    /// </summary>
    private static string Shown(Entity sign) =>
        (sign.FindChild("Ja")!.ActiveSelf, sign.FindChild("En")!.ActiveSelf) switch { (true, false) => "ja", (false, true) => "en", var x => x.ToString() };

    [Fact]
    public void A_first_start_uses_the_scenes_language_and_stores_nothing_until_one_is_picked()
    {
        var prefs = new MemoryPreferenceStore();
        var (world, language, sign) = Build(prefs);
        world.Step(1 / 60f);
        language.SetLanguageJapanese(); // the one already current
        world.Step(1 / 60f);
        // The fallback of -1 tells "nothing stored" from a stored 0, which is the value for
        // Japanese.
        Assert.Equal(("ja", -1), (Shown(sign), prefs.GetInt("langType", -1)));

        // Two picks before one step: the later one wins, and 1 for English is what gets stored.
        language.SetLanguageJapanese();
        language.SetLanguageEnglish();
        Assert.Equal("ja", Shown(sign)); // the switches follow on the language's next step
        world.Step(1 / 60f);
        Assert.Equal(("en", 1), (Shown(sign), prefs.GetInt("langType", -1)));
    }

    [Fact]
    public void The_stored_language_wins_over_the_scenes_and_reaches_switches_made_later()
    {
        var prefs = new MemoryPreferenceStore();
        // Stored before Build, so the Language finds it at its start and it overrides the scene's
        // japanese.
        prefs.SetInt("langType", 1);
        var (world, language, sign) = Build(prefs);
        world.Step(1 / 60f);
        Assert.Equal((Language.LangType.english, "en"), (language.langType, Shown(sign)));

        language.SetLanguageJapanese();
        world.Step(1 / 60f);
        // No step follows the copy, so a new switch must take on the current language as it is
        // created.
        var later = world.Copy(world.Content!.Template("sign"), Vector3.Zero, Quaternion.Identity);
        Assert.Equal(("ja", "ja", 0), (Shown(sign), Shown(later), prefs.GetInt("langType", -1)));
        // Exactly the scene's sign and the copy are registered; switches left over from an earlier
        // world would raise this static count.
        Assert.Equal(2, SwitchActiveByLanguage.switchActiveByLanguages.Count);
    }

    // Both pieces start shown; "+" shown, "-" hidden, Japanese piece first. A piece not set stays as it was.
    [Theory]
    [InlineData(true, true, Language.LangType.english, "-+")]
    [InlineData(false, true, Language.LangType.english, "++")]  // only the English piece: shown for English
    [InlineData(false, true, Language.LangType.japanese, "+-")] // and hidden for Japanese
    [InlineData(true, false, (Language.LangType)5, "-+")]       // any other value counts as English
    [InlineData(false, false, Language.LangType.english, "++")] // neither set: nothing happens
    public void A_switch_shows_the_piece_of_the_language_and_skips_pieces_not_set(bool japanese, bool english, Language.LangType lang, string expected)
    {
        // A bare world without a Language: ChangeLanguage is called directly and no step runs, so
        // the outcome comes from that single call.
        var world = new World(1);
        var ja = world.CreateEntity("Ja");
        var en = world.CreateEntity("En");
        var s = world.CreateEntity("Switch").AddComponent<SwitchActiveByLanguage>();
        if (japanese) s.japanese = ja;
        if (english) s.english = en;
        s.ChangeLanguage(lang);
        Assert.Equal(expected, (ja.ActiveSelf ? "+" : "-") + (en.ActiveSelf ? "+" : "-"));
    }
}
