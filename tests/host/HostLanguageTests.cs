/*
 * Checks that the host's language setting and the game's Language component agree, first within a
 * World in this process, then through the store that headless runs leave behind. The first test
 * reads the static Language.instance, so the class belongs to the world collection, whose tests do
 * not run in parallel with each other.
 */
using Catchfire.Host;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Presentation;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Host;

/// <summary>The desktop program's language is the game's own setting.</summary>
[Collection(WorldCollection.Name)]
public class HostLanguageTests
{
    [Fact]
    public void The_menu_shows_the_games_language_and_its_choice_goes_to_the_game_and_the_store_at_once()
    {
        var prefs = new MemoryPreferenceStore();
        // The scene is English so that following the game visibly changes the setting from its
        // Japanese default.
        var lib = TestContent.Load(("scene.yaml", "scene:\n  - { name: L, components: [ { Language: { langType: english } } ] }\n"));
        var world = new World(1, lib, prefs: prefs);
        world.LoadScene(lib.Scene("scene.yaml"));
        var settings = new HostSettings(prefs);
        Assert.Equal(HostLanguage.ja, settings.Language); // nothing stored and no game followed yet

        settings.Follow(world.FindComponent<Language>());
        Assert.Equal(HostLanguage.en, settings.Language);
        settings.SetLanguage(HostLanguage.ja);
        // The fallback of -1 tells a missing key from Japanese, which is stored as 0.
        Assert.Equal((Language.LangType.japanese, 0, HostLanguage.ja), (Language.instance!.langType, prefs.GetInt("langType", -1), settings.Language));
    }

    [Fact]
    public void The_launch_language_is_stored_as_the_games_before_the_game_starts_and_a_later_set_wins()
    {
        var dir = Directory.CreateTempSubdirectory("catchfire-lang-").FullName;
        try
        {
            Assert.Equal(0, DesktopProgram.RunHeadless("--headless", "--frames", "2", "--data-dir", dir, "--lang", "en").exitCode);
            // The store is closed at the end of this statement, before the next run opens the same
            // file.
            using (var store = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName)))
                Assert.Equal(1, store.GetInt("langType", -1));
            // The folder already holds 1 and --lang en asks for 1 again, so a stored 0 can only
            // come from --set.
            Assert.Equal(0, DesktopProgram.RunHeadless("--headless", "--frames", "2", "--data-dir", dir, "--lang", "en", "--set", "langType=int:0").exitCode);
            using (var store = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName)))
                Assert.Equal(0, store.GetInt("langType", -1));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
