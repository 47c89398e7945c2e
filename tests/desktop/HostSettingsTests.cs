using Catchfire.Host;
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

        var next = new HostSettings(store);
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
        s.SetVolume(0.5f);
        s.SetVolume(given);
        Assert.Equal(kept, s.Volume);
    }

    [Theory]
    [InlineData(SettingKeys.Volume, 3.5f, 1f, 1280, 720)]
    [InlineData(SettingKeys.Volume, -1f, 0f, 1280, 720)]
    [InlineData(SettingKeys.WindowWidth, 10, 0.8f, 320, 720)]
    [InlineData(SettingKeys.WindowHeight, -5, 0.8f, 1280, 180)]
    [InlineData(Language.LangTypeKey, 7, 0.8f, 1280, 720)] // not English: Japanese, the game's default
    public void Stored_values_out_of_range_are_brought_back_in(string key, float stored, float volume, int width, int height)
    {
        var store = new MemoryPreferenceStore();
        if (key == SettingKeys.Volume) store.SetFloat(key, stored);
        else store.SetInt(key, (int)stored);
        var s = new HostSettings(store);
        Assert.Equal((volume, width, height, HostLanguage.ja), (s.Volume, s.WindowWidth, s.WindowHeight, s.Language));
    }
}
