/*
 * Checks what HostSettings keeps, corrects and falls back to, using a preference store in memory.
 * A second HostSettings over the same store plays the part of the next start, so a value found
 * there must have gone through the store. Tests of bad data write raw values to the store first
 * and then read them through the settings.
 */
using Catchfire.Host;
using Catchfire.Host.Input;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Presentation;

namespace Catchfire.Tests.Desktop;

public class HostSettingsTests
{
    [Fact]
    public void A_first_start_gets_the_defaults()
    {
        var s = new HostSettings(new MemoryPreferenceStore());
        Assert.Equal((HostSettings.DefaultVolume, false, false, 1280, 720, HostLanguage.ja, false),
            (s.Volume, s.Muted, s.Fullscreen, s.WindowWidth, s.WindowHeight, s.Language, s.TouchHintShown));
        Assert.Equal(HostSettings.DefaultVolume, s.EffectiveVolume);
        Assert.Equal((false, null, true, PadButtons.DefaultShoot, false), (s.PixelPerfect, s.Platform, s.Keys.IsDefault, s.PadShoot, s.KeyHintShown));
    }

    [Fact]
    public void What_the_player_changes_is_there_at_the_next_start()
    {
        var store = new MemoryPreferenceStore();
        var s = new HostSettings(store);
        s.SetVolume(0.3f);
        s.SetMuted(true);
        s.SetFullscreen(true);
        s.SetWindowSize(1600, 900);
        s.SetLanguage(HostLanguage.en);
        s.SetTouchHintShown();
        s.SetKeyHintShown();
        s.SetPixelPerfect(true);
        s.SetPlatform("pc");
        s.Bind(Key.Left, Key.A);
        // Left holds A by now, so it gets Space's old key in exchange. The order of
        // KeyBindings.Actions is left, right, up, down, shoot, which gives "Space Right Up Down A"
        // below.
        s.Bind(Key.Space, Key.A); // taken by left: swapped
        s.SetPadShoot(11);

        // No save is called in between: each setter has to write to the store by itself.
        var next = new HostSettings(store);
        Assert.Equal((true, true, "pc", "Space Right Up Down A", 11),
            (next.KeyHintShown, next.PixelPerfect, next.Platform, string.Join(" ", KeyBindings.Actions.Select(a => next.Keys[a])), next.PadShoot));
        Assert.Equal((0.3f, true, true, 1600, 900, HostLanguage.en, true),
            (next.Volume, next.Muted, next.Fullscreen, next.WindowWidth, next.WindowHeight, next.Language, next.TouchHintShown));
        Assert.Equal(0, next.EffectiveVolume); // muted: the volume is kept for later
        // The language is the game's own setting, in its encoding: 0 Japanese, 1 English.
        Assert.Equal(1, store.GetInt(Language.LangTypeKey));
    }

    [Theory]
    [InlineData(0.1f + 0.2f, 0.3f)] // steps of a tenth stay exact
    [InlineData(0.333f, 0.33f)]
    [InlineData(1.4f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void The_volume_keeps_to_hundredths_from_0_to_1(float given, float kept)
    {
        var s = new HostSettings(new MemoryPreferenceStore());
        // Starts from another value, so a call that was ignored would leave 0.5 and fail in every
        // case.
        s.SetVolume(0.5f);
        s.SetVolume(given);
        Assert.Equal(kept, s.Volume);
    }

    /// <summary>
    /// Each case stores one bad value and leaves the rest unset, so the other expected numbers are
    /// the defaults. Sizes that are too small rise to the least allowed, 320 wide or 180 high, and
    /// do not go back to 1280 or 720.
    /// </summary>
    [Theory]
    [InlineData(SettingKeys.Volume, 3.5f, 1f, 1280, 720)]
    [InlineData(SettingKeys.Volume, -1f, 0f, 1280, 720)]
    [InlineData(SettingKeys.WindowWidth, 10, 0.8f, 320, 720)]
    [InlineData(SettingKeys.WindowHeight, -5, 0.8f, 1280, 180)]
    [InlineData(Language.LangTypeKey, 7, 0.8f, 1280, 720)] // not English: Japanese, the game's default
    public void Stored_values_out_of_range_are_brought_back_in(string key, float stored, float volume, int width, int height)
    {
        var store = new MemoryPreferenceStore();
        // One float parameter serves all the keys, but only the volume is stored as a float; the
        // others are cast to int.
        if (key == SettingKeys.Volume) store.SetFloat(key, stored);
        else store.SetInt(key, (int)stored);
        var s = new HostSettings(store);
        Assert.Equal((volume, width, height, HostLanguage.ja), (s.Volume, s.WindowWidth, s.WindowHeight, s.Language));
    }

    [Fact]
    public void Resetting_the_controls_brings_back_the_default_keys_and_button_at_the_next_start_too()
    {
        var store = new MemoryPreferenceStore();
        var s = new HostSettings(store);
        s.Bind(Key.Up, Key.W);
        s.SetPadShoot(8);
        s.ResetControls();
        // Read through new settings, since a reset that changed only the object in memory would
        // bring W and button 8 back at the next start.
        var next = new HostSettings(store);
        Assert.True(next.Keys.IsDefault);
        Assert.Equal(PadButtons.DefaultShoot, next.PadShoot);
    }

    /// <summary>
    /// The bindings stand or fall together: in the second case A for left is fine, yet the bad
    /// shoot code sends all five back to the defaults. The last case is whole, so its keys are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(65, 65, 265, 264, 32, "Left Right Up Down Space")] // A twice: none of it is kept
    [InlineData(65, 262, 265, 264, 99999, "Left Right Up Down Space")] // a key code raylib does not have
    [InlineData(256, 262, 265, 264, 32, "Left Right Up Down Space")] // Escape cannot be bound
    [InlineData(65, 68, 87, 83, 74, "A D W S J")]
    public void Stored_keys_that_do_not_make_a_whole_binding_read_as_the_defaults(int left, int right, int up, int down, int shoot, string keys)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (name, code) in new[] { ("left", left), ("right", right), ("up", up), ("down", down), ("shoot", shoot) })
            store.SetInt(SettingKeys.KeyPrefix + name, code);
        // Stored in every case, the valid one too, so the button falls back on its own while good
        // keys stay.
        store.SetInt(SettingKeys.PadShoot, 3); // the d-pad cannot shoot
        var s = new HostSettings(store);
        Assert.Equal(keys, string.Join(" ", KeyBindings.Actions.Select(a => s.Keys[a])));
        Assert.Equal(PadButtons.DefaultShoot, s.PadShoot);
    }
}
