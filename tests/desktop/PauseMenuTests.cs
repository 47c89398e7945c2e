using System.Globalization;
using System.Numerics;
using Catchfire.Host;
using Catchfire.Host.UI;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Desktop;

/// <summary>The pause menu as the game's content builds it, worked as a player would, in a 1280×720 window.</summary>
public class PauseMenuTests
{
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());

    private sealed class Open
    {
        public readonly HostSettings settings = new(new MemoryPreferenceStore());
        public readonly PauseMenu menu;
        public MenuResult result;

        /// <param name="pointer">Where the pointer rests as the menu opens.</param>
        public Open(HostLanguage language = HostLanguage.ja, Vector2 pointer = default)
        {
            settings.SetLanguage(language);
            menu = new PauseMenu(Content, settings);
            menu.Open(1280, 720);
            Frame(InputEvent.PointerAt(pointer.X, pointer.Y)); // the menu's first frame, as live input starts it
        }

        public void Frame(params InputEvent[] events)
        {
            var r = menu.Update(events, 1 / 60f);
            if (r != MenuResult.None) result = r;
        }

        public void Press(Key key)
        {
            Frame(InputEvent.KeyDown(key));
            Frame(InputEvent.KeyUp(key));
        }

        /// <summary>A row's centre in window pixels (origin bottom-left), moved by dx reference pixels (the window's scale is 2).</summary>
        public Vector2 At(string row, float dx = 0)
        {
            var p = menu.World!.FindByName(row)!.Position;
            return new Vector2(p.X + dx * 2, p.Y);
        }

        public string Label(string row) => menu.World!.FindByName(row)!.GetComponent<TextLabel>()!.text;

        public string State => string.Create(CultureInfo.InvariantCulture, $"{settings.Volume:0.0} {(settings.Muted ? "muted" : "sound")} {settings.Language} {result}");
    }

    [Theory]
    [InlineData("Enter", "0.8 sound ja Resume")]
    [InlineData("Space", "0.8 sound ja Resume")]
    [InlineData("Escape", "0.8 sound ja Resume")]
    [InlineData("Down Right", "0.9 sound ja None")]
    [InlineData("Down Left Left", "0.6 sound ja None")]
    [InlineData("Down Enter", "0.9 sound ja None")]          // Enter raises the volume
    [InlineData("Down Down Enter", "0.8 muted ja None")]
    [InlineData("Down Down Right Left", "0.8 sound ja None")] // either way toggles
    [InlineData("Down Down Down Right", "0.8 sound en None")]
    [InlineData("Tab Tab Tab Space", "0.8 sound en None")]
    [InlineData("Up Enter", "0.8 sound ja Quit")]            // focus wraps from the top to Quit
    [InlineData("Down Down Down Down Enter", "0.8 sound ja Quit")]
    public void The_keyboard_chooses_with_Up_Down_or_Tab_and_changes_with_Left_Right(string keys, string expected)
    {
        var m = new Open();
        foreach (var k in keys.Split(' ')) m.Press(Enum.Parse<Key>(k));
        Assert.Equal(expected, m.State);
        Assert.Equal(m.result == MenuResult.None, m.menu.IsOpen);
    }

    [Theory]
    [InlineData("Quit", "Quit", 0, "0.8 sound ja Quit")]
    [InlineData("Resume", "Resume", 0, "0.8 sound ja Resume")]
    [InlineData("Quit", "Resume", 0, "0.8 sound ja None")]    // a click is a press and a release on the same row
    [InlineData("Volume", "Volume", -60, "0.7 sound ja None")] // the left half lowers
    [InlineData("Volume", "Volume", 60, "0.9 sound ja None")]
    [InlineData("Mute", "Mute", -60, "0.8 muted ja None")]
    [InlineData("Language", "Language", 60, "0.8 sound en None")]
    public void A_click_works_the_row_it_was_pressed_and_released_on(string pressed, string released, float dx, string expected)
    {
        var m = new Open();
        m.Frame(InputEvent.PointerAt(m.At(pressed, dx).X, m.At(pressed, dx).Y), InputEvent.MouseDown(MouseButton.Left));
        m.Frame(InputEvent.PointerAt(m.At(released, dx).X, m.At(released, dx).Y), InputEvent.MouseUp(MouseButton.Left));
        Assert.Equal(expected, m.State);
        if (m.menu.IsOpen && pressed == released) Assert.Equal(released, m.menu.Focus);
    }

    [Theory]
    [InlineData("Mute", "Mute", "0.8 muted ja None")]
    [InlineData("Title", "Mute", "0.8 sound ja None")] // a finger that landed elsewhere does nothing where it lifts
    [InlineData("Mute", "Quit", "0.8 sound ja None")]
    public void A_touch_works_the_row_it_touched_when_it_lifts_there(string began, string ended, string expected)
    {
        var m = new Open();
        m.Frame(InputEvent.TouchAt(1, TouchPhase.Began, m.At(began).X, m.At(began).Y));
        Assert.Equal("0.8 sound ja None", m.State);
        m.Frame(InputEvent.TouchAt(1, TouchPhase.Ended, m.At(ended).X, m.At(ended).Y));
        Assert.Equal(expected, m.State);
    }

    [Fact]
    public void The_lit_row_follows_a_moving_pointer_but_not_one_resting_where_the_menu_opens()
    {
        var m = new Open(pointer: new Open().At("Quit"));
        m.Frame();
        Assert.Equal("Resume", m.menu.Focus);
        m.Frame(InputEvent.PointerAt(m.At("Language").X, m.At("Language").Y));
        Assert.Equal("Language", m.menu.Focus);
    }

    [Fact]
    public void The_texts_come_from_content_in_the_language_chosen()
    {
        var m = new Open(HostLanguage.en);
        Assert.Equal("Volume  < 80% >", m.Label("Volume"));
        Assert.Equal("Mute: off", m.Label("Mute"));
        m.Press(Key.Down);
        m.Press(Key.Right);
        m.Press(Key.Down);
        m.Press(Key.Enter);
        Assert.Equal("Volume  < 90% >", m.Label("Volume"));
        Assert.Equal("Mute: on", m.Label("Mute"));

        m.Press(Key.Down);
        m.Press(Key.Left); // to Japanese: every row changes at once
        foreach (var (row, key) in new[] { ("Title", "pause.title"), ("Resume", "pause.resume"), ("Mute", "pause.mute.on"), ("Language", "pause.language"), ("Quit", "pause.quit"), ("Hint", "pause.hint") })
            Assert.Equal(Content.Texts.Get(key, "ja"), m.Label(row));
        Assert.Equal(Content.Texts.Get("pause.volume", "ja").Replace("{volume}", "90"), m.Label("Volume"));
    }

    [Fact]
    public void The_menu_opens_afresh_each_time()
    {
        var m = new Open();
        m.Press(Key.Down);
        m.Frame(InputEvent.PointerAt(m.At("Quit").X, m.At("Quit").Y), InputEvent.MouseDown(MouseButton.Left));
        m.Press(Key.Escape);
        Assert.False(m.menu.IsOpen);

        m.menu.Open(1280, 720);
        Assert.Equal(new Open().At("Quit"), m.At("Quit")); // laid out before its first frame, so it is drawn in place
        m.Frame(InputEvent.MouseUp(MouseButton.Left)); // the old press is gone: no click
        Assert.Equal("Resume", m.menu.Focus);
        Assert.True(m.menu.IsOpen);
    }

    [Theory]
    [InlineData("templates:\n  pauseMenu: { children: [ { name: Resume, components: [ Button, TextLabel ] } ] }\n", "the template 'pauseMenu' has no entity 'Volume'")]
    [InlineData("templates:\n  other: {}\n", "No template named 'pauseMenu'")]
    public void Content_without_the_menu_is_named_at_start(string yaml, string message)
    {
        var content = TestContent.Load(("menu.yaml", yaml));
        var e = Assert.Throws<KeyNotFoundException>(() => new PauseMenu(content, new HostSettings(new MemoryPreferenceStore())));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_text_the_menu_needs_missing_from_content_is_named_at_start()
    {
        var template = string.Join("\n", File.ReadAllLines(Path.Combine(Content.Root, "templates", "program.yaml")));
        var content = TestContent.Load(("program.yaml", template), ("texts.yaml", "texts:\n  pause.title: { ja: ポーズ, en: Paused }\n"));
        var e = Assert.Throws<KeyNotFoundException>(() => new PauseMenu(content, new HostSettings(new MemoryPreferenceStore())));
        Assert.Contains("content has no text 'pause.resume'", e.Message);
    }
}
