/*
 * Checks that the controls hint appears on a first start only, and only in a scene that has
 * controls to explain. Each case builds a session on an empty preference store, asks for the hint
 * twice and compares the text of the first one.
 */
using Catchfire.Host;
using Catchfire.Host.UI;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Desktop;

/// <summary>The first start's hint about the controls, on the game's scene and on the engine's demo.</summary>
[Collection(WorldCollection.Name)]
public class StartHintTests
{
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());

    [Theory]
    [InlineData("scenes/game.yaml", "tablet", "ja", "hint.touch")]
    [InlineData("scenes/game.yaml", "pc", "en", "Z→↑↓ move   X shoot\nEsc menu, keys")] // as bound
    [InlineData("scenes/demo.yaml", "tablet", "ja", null)] // the demo has no pads to explain
    [InlineData("scenes/demo.yaml", "pc", "en", null)]
    public void The_first_start_explains_the_controls_the_scene_has_once(string scene, string platform, string language, string? text)
    {
        // The session and both settings objects share this store, which is how the second request
        // can know of the first.
        var store = new MemoryPreferenceStore();
        var settings = new HostSettings(store);
        settings.SetLanguage(Enum.Parse<HostLanguage>(language));
        // Left and Space get other keys so that the expected text, with Z and X in it, proves the
        // hint reads the bindings.
        settings.Bind(Key.Left, Key.Z);
        settings.Bind(Key.Space, Key.X);
        var world = HeadlessRunner.CreateSession(new RunOptions { Content = Content, Scene = scene, Prefs = store, Options = new() { ["platform"] = platform } }).World;

        var hint = StartHint.ForFirstStart(Content, settings, platform, world);
        hint?.Update(1 / 60f, 1280, 720);

        // An expected value starting with "hint." is a key to look up in the content's texts;
        // other values are the literal text.
        Assert.Equal(text is null ? null : text.StartsWith("hint.") ? Content.Texts.Get(text, language) : text, hint?.Text);
        Assert.Null(StartHint.ForFirstStart(Content, new HostSettings(store), platform, world)); // once
    }
}
