/*
 * Works the pause menu through its events and reads back focus, labels, settings and result. The
 * nested Open class holds one menu with its own preference store; its Frame and Press methods feed
 * Update, and State and Keys flatten the settings into a string that a case can spell out. The
 * rows run Resume, Volume, Mute, Language, Controls, Scaling, Keys, Quit, and the key sequences in
 * the cases count on that order. Later tests cover faulty content, the keys page, and what a new
 * HostSettings reads back from the same store.
 */
using System.Globalization;
using System.Numerics;
using Catchfire.Host;
using Catchfire.Host.Input;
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
    /// <summary>
    /// This is the game's real content, loaded once for the class, so renaming a row or rewording a
    /// text there can break the tests that quote it.
    /// </summary>
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());

    private sealed class Open
    {
        /// <summary>
        /// Kept within reach so that a test can build a second HostSettings on it and see what was
        /// really saved.
        /// </summary>
        public readonly MemoryPreferenceStore store = new();
        public readonly HostSettings settings;
        public readonly PauseMenu menu;
        /// <summary>
        /// The last result other than None, or None if there has been none.
        /// </summary>
        public MenuResult result;

        /// <param name="pointer">Where the pointer rests as the menu opens.</param>
        public Open(HostLanguage language = HostLanguage.ja, Vector2 pointer = default, string running = "tablet")
        {
            settings = new HostSettings(store);
            settings.SetLanguage(language);
            menu = new PauseMenu(Content, settings, running);
            menu.Open(1280, 720);
            Frame(InputEvent.PointerAt(pointer.X, pointer.Y)); // the menu's first frame, as live input starts it
        }

        public void Frame(params InputEvent[] events)
        {
            var r = menu.Update(events, 1 / 60f);
            // One key press takes two frames, so storing every result would let the None of a
            // later frame wipe out a Resume or Quit.
            if (r != MenuResult.None) result = r;
        }

        public void Press(Key key)
        {
            Frame(InputEvent.KeyDown(key));
            Frame(InputEvent.KeyUp(key));
        }

        public void Press(string keys)
        {
            // Each name must be a member of Key, or Enum.Parse throws. Empty entries are dropped,
            // so an empty string presses nothing and a trailing space does no harm.
            foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Press(Enum.Parse<Key>(k));
        }

        /// <summary>A row's centre in window pixels (origin bottom-left), moved by dx reference pixels (the window's scale is 2).</summary>
        public Vector2 At(string row, float dx = 0)
        {
            // The entity's position is already in window pixels, so only dx is scaled: −60 lands
            // 120 pixels left of the centre. The factor 2 holds only for the 1280×720 window
            // opened above.
            var p = menu.World!.FindByName(row)!.Position;
            return new Vector2(p.X + dx * 2, p.Y);
        }

        public string Label(string row) => menu.World!.FindByName(row)!.GetComponent<TextLabel>()!.text;

        /// <summary>
        /// A dash stands for controls not yet chosen, which differs from having chosen the ones in
        /// use. The invariant culture keeps the decimal point in "0.8" on any machine.
        /// </summary>
        public string State => string.Create(CultureInfo.InvariantCulture,
            $"{settings.Volume:0.0} {(settings.Muted ? "muted" : "sound")} {settings.Language} {settings.Platform ?? "-"} {(settings.PixelPerfect ? "whole" : "fit")} {result}");

        /// <summary>The keys bound to left, right, up, down and shoot, and the gamepad's shoot button.</summary>
        public string Keys => string.Join(" ", KeyBindings.Actions.Select(a => settings.Keys[a])) + " " + PadButtons.Name(settings.PadShoot);
    }

    [Theory]
    [InlineData("Enter", "0.8 sound ja - fit Resume")]
    [InlineData("Space", "0.8 sound ja - fit Resume")]
    [InlineData("Escape", "0.8 sound ja - fit Resume")]
    [InlineData("Down Right", "0.9 sound ja - fit None")]
    [InlineData("Down Left Left", "0.6 sound ja - fit None")]
    [InlineData("Down Enter", "0.9 sound ja - fit None")]          // Enter raises the volume
    [InlineData("Down Down Enter", "0.8 muted ja - fit None")]
    [InlineData("Down Down Right Left", "0.8 sound ja - fit None")] // either way toggles
    [InlineData("Down Down Down Right", "0.8 sound en - fit None")]
    [InlineData("Tab Tab Tab Space", "0.8 sound en - fit None")]
    [InlineData("Down Down Down Down Right", "0.8 sound ja pc fit None")]
    [InlineData("Down Down Down Down Right Left", "0.8 sound ja tablet fit None")]
    [InlineData("Down Down Down Down Down Enter", "0.8 sound ja - whole None")]
    [InlineData("Up Enter", "0.8 sound ja - fit Quit")]            // focus wraps from the top to Quit
    [InlineData("Down Down Down Down Down Down Down Enter", "0.8 sound ja - fit Quit")]
    public void The_keyboard_chooses_with_Up_Down_or_Tab_and_changes_with_Left_Right(string keys, string expected)
    {
        var m = new Open();
        // Focus starts on Resume. "Down Right" moves to Volume and adds a step, 0.8 to 0.9; "Up
        // Enter" wraps round to Quit.
        m.Press(keys);
        Assert.Equal(expected, m.State);
        // Resume and Quit must also close the menu, and while there is no result it must stay
        // open.
        Assert.Equal(m.result == MenuResult.None, m.menu.IsOpen);
    }

    [Theory]
    [InlineData("Quit", "Quit", 0, "0.8 sound ja - fit Quit")]
    [InlineData("Resume", "Resume", 0, "0.8 sound ja - fit Resume")]
    [InlineData("Quit", "Resume", 0, "0.8 sound ja - fit None")]    // a click is a press and a release on the same row
    [InlineData("Volume", "Volume", -60, "0.7 sound ja - fit None")] // the left half lowers
    [InlineData("Volume", "Volume", 60, "0.9 sound ja - fit None")]
    [InlineData("Mute", "Mute", -60, "0.8 muted ja - fit None")]
    [InlineData("Language", "Language", 60, "0.8 sound en - fit None")]
    public void A_click_works_the_row_it_was_pressed_and_released_on(string pressed, string released, float dx, string expected)
    {
        var m = new Open();
        // The pointer is moved in the same frame as the press and again with the release, so each
        // lands on its own row. On Volume the side decides: dx −60 gives 0.8 − 0.1 = 0.7, and 60
        // gives 0.9. Mute toggles even when its left half is clicked.
        m.Frame(InputEvent.PointerAt(m.At(pressed, dx).X, m.At(pressed, dx).Y), InputEvent.MouseDown(MouseButton.Left));
        m.Frame(InputEvent.PointerAt(m.At(released, dx).X, m.At(released, dx).Y), InputEvent.MouseUp(MouseButton.Left));
        Assert.Equal(expected, m.State);
        // Focus is compared only after a completed click that left the menu open; Resume and Quit
        // close it.
        if (m.menu.IsOpen && pressed == released) Assert.Equal(released, m.menu.Focus);
    }

    [Theory]
    [InlineData("Mute", "Mute", "0.8 muted ja - fit None")]
    [InlineData("Title", "Mute", "0.8 sound ja - fit None")] // a finger that landed elsewhere does nothing where it lifts
    [InlineData("Mute", "Quit", "0.8 sound ja - fit None")]
    public void A_touch_works_the_row_it_touched_when_it_lifts_there(string began, string ended, string expected)
    {
        var m = new Open();
        m.Frame(InputEvent.TouchAt(1, TouchPhase.Began, m.At(began).X, m.At(began).Y));
        // Touching down changes no setting yet; the row acts when the finger lifts.
        Assert.Equal("0.8 sound ja - fit None", m.State);
        m.Frame(InputEvent.TouchAt(1, TouchPhase.Ended, m.At(ended).X, m.At(ended).Y));
        Assert.Equal(expected, m.State);
    }

    [Fact]
    public void The_lit_row_follows_a_moving_pointer_but_not_one_resting_where_the_menu_opens()
    {
        // A throwaway menu is opened first to learn where Quit lies, since the pointer has to rest
        // there before the menu under test opens.
        var m = new Open(pointer: new Open().At("Quit"));
        // One more frame with no events: a pointer that has not moved must still not take the
        // focus from Resume.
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
        // Mute is compared with its "on" text because it was switched on above, and Controls with
        // "tablet" because that is what Open runs with by default.
        foreach (var (row, key) in new[] { ("Title", "pause.title"), ("Resume", "pause.resume"), ("Mute", "pause.mute.on"), ("Language", "pause.language"),
            ("Controls", "pause.controls.tablet"), ("Scaling", "pause.scaling.fit"), ("Keys", "pause.keys"), ("Quit", "pause.quit"), ("Hint", "pause.hint") })
            Assert.Equal(Content.Texts.Get(key, "ja"), m.Label(row));
        // Volume is compared apart from the others because its text has a placeholder, filled with
        // the volume in percent: 0.9 becomes 90.
        Assert.Equal(Content.Texts.Get("pause.volume", "ja").Replace("{volume}", "90"), m.Label("Volume"));
    }

    [Fact]
    public void The_menu_opens_afresh_each_time()
    {
        var m = new Open();
        m.Press(Key.Down);
        // Leaves three things behind for the next opening to forget: focus off Resume, the pointer
        // on Quit, and a mouse button still down when Escape closes the menu.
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
    [InlineData("templates:\n  pauseMenu: { children: [ { name: MainPage, children: [ { name: Resume, components: [ Button, TextLabel ] } ] } ] }\n", "the template 'pauseMenu' has no entity 'MainPage/Volume'")]
    [InlineData("templates:\n  other: {}\n", "No template named 'pauseMenu'")]
    public void Content_without_the_menu_is_named_at_start(string yaml, string message)
    {
        var content = TestContent.Load(("menu.yaml", yaml));
        // The constructor itself must throw, before Open is called, so that a mistake in the
        // content shows at start and not at the first pause. The first case has Resume but no
        // Volume, and the message gives the path of the missing row.
        var e = Assert.Throws<KeyNotFoundException>(() => new PauseMenu(content, new HostSettings(new MemoryPreferenceStore())));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_text_the_menu_needs_missing_from_content_is_named_at_start()
    {
        // The real template is used so that the texts are the only thing missing. The one text
        // supplied is pause.title, which makes pause.resume the gap that gets reported.
        var template = string.Join("\n", File.ReadAllLines(Path.Combine(Content.Root, "templates", "program.yaml")));
        var content = TestContent.Load(("program.yaml", template), ("texts.yaml", "texts:\n  pause.title: { ja: ポーズ, en: Paused }\n"));
        var e = Assert.Throws<KeyNotFoundException>(() => new PauseMenu(content, new HostSettings(new MemoryPreferenceStore())));
        Assert.Contains("content has no text 'pause.resume'", e.Message);
    }

    // The keys page: Keys (seventh row) opens it on Left.
    private const string ToKeys = "Up Up Enter";

    [Theory]
    [InlineData("", "Left Right Up Down Space South (A)", "")]
    [InlineData("Enter A", "A Right Up Down Space South (A)", "")]
    [InlineData("Enter", "Left Right Up Down Space South (A)", "keys.press")]     // waits for the key
    [InlineData("Enter Escape", "Left Right Up Down Space South (A)", "")]         // Esc cancels
    [InlineData("Enter F11 Escape", "Left Right Up Down Space South (A)", "")]     // a key the program keeps is passed over
    [InlineData("Enter Down", "Down Right Up Left Space South (A)", "")]           // a key in use is swapped
    [InlineData("Down Down Down Down Enter Enter", "Left Right Up Down Enter South (A)", "")] // Enter is a key like any other while it waits
    [InlineData("Enter A Down Enter Left", "A Left Up Down Space South (A)", "")]
    [InlineData("Enter A Down Down Down Down Down Down Enter", "Left Right Up Down Space South (A)", "")] // reset
    public void Keys_are_rebound_by_choosing_a_row_and_pressing_the_new_key(string keys, string bound, string note)
    {
        var m = new Open(HostLanguage.en);
        m.Press(ToKeys);
        Assert.Equal("Left", m.menu.Focus);
        // "Enter Down" gives Left the Down key, and the Down action gets Left in return. In "Enter
        // A Down Enter Left" the left arrow is already free when Right takes it, so nothing is
        // swapped and A stays. Six Downs from Left reach the reset row, past the five actions and
        // PadShoot.
        m.Press(keys);
        Assert.Equal(bound, m.Keys);
        Assert.Equal(note == "" ? "" : Content.Texts.Get(note, "en"), m.Label("Note"));
        // Escape while a row waits ends only the waiting, not the menu.
        Assert.True(m.menu.IsOpen);

        var next = new HostSettings(m.store); // saved as it changed
        Assert.Equal(m.Keys, string.Join(" ", KeyBindings.Actions.Select(a => next.Keys[a])) + " " + PadButtons.Name(next.PadShoot));
    }

    [Fact]
    public void The_gamepads_shoot_button_is_the_next_button_pressed_while_the_row_waits()
    {
        var m = new Open(HostLanguage.en);
        m.Press(ToKeys + " Down Down Down Down Down");
        Assert.Equal("PadShoot", m.menu.Focus);
        m.menu.PadButtonPressed(7); // pressed before the row waits: not taken
        // Button 7 came before this Enter and has to be forgotten; were it kept, the row could
        // take it at once instead of showing "…".
        m.Press(Key.Enter);
        Assert.Equal("Pad shoots: …", m.Label("PadShoot"));
        m.menu.PadButtonPressed(3); // the d-pad walks: passed over
        m.Frame();
        m.menu.PadButtonPressed(11);
        m.Frame();
        Assert.Equal("Pad shoots: RB", m.Label("PadShoot"));
        // The number handed to PadButtonPressed is what gets saved; "RB" is just how the label
        // shows it.
        Assert.Equal(11, new HostSettings(m.store).PadShoot);
    }

    [Fact]
    public void Escape_on_the_keys_page_goes_back_to_the_main_page()
    {
        var m = new Open(HostLanguage.en);
        m.Press(ToKeys);
        Assert.Equal("Keys", m.Label("Title"));
        m.Press(Key.Escape);
        Assert.True(m.menu.IsOpen);
        // Going back puts the focus on Keys, the row that opened the page, and not on Resume as a
        // fresh opening would. A second Escape then closes the menu.
        Assert.Equal(("Keys", "Paused"), (m.menu.Focus, m.Label("Title")));
        m.Press(Key.Escape);
        Assert.False(m.menu.IsOpen);
    }

    [Theory]
    [InlineData("tablet", "", "")]
    [InlineData("tablet", "Right", "pause.controls.next")]
    [InlineData("pc", "", "pause.controls.next")] // started with --platform pc: the next start has the touch pads
    [InlineData("pc", "Right", "")]
    public void The_menu_says_when_the_controls_chosen_wait_for_the_next_start(string running, string keys, string note)
    {
        var m = new Open(HostLanguage.en, running: running);
        // Four Downs reach Controls. The note appears when the choice differs from what is
        // running, and no choice counts as tablet: running "pc" shows it at once, until Right
        // picks pc and the two agree.
        m.Press("Down Down Down Down " + keys);
        Assert.Equal(note == "" ? "" : Content.Texts.Get(note, "en"), m.Label("Note"));
    }
}
