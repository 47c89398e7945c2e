using Catchfire.Platform.Prefs;

namespace Catchfire.Host;

/// <summary>
/// The player's settings (volume, mute, fullscreen, window size, language), kept in the
/// preference store under <see cref="SettingKeys"/>. Every change is written to the store at once;
/// <see cref="Flush"/> makes it durable.
/// </summary>
public sealed class HostSettings
{
    public const float DefaultVolume = 0.8f;
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 180;

    private readonly IPreferenceStore store;

    public HostSettings(IPreferenceStore store)
    {
        this.store = store;
        Volume = Math.Clamp(store.GetFloat(SettingKeys.Volume, DefaultVolume), 0, 1);
        Muted = store.GetInt(SettingKeys.Mute) != 0;
        Fullscreen = store.GetInt(SettingKeys.Fullscreen) != 0;
        WindowWidth = Math.Max(MinWindowWidth, store.GetInt(SettingKeys.WindowWidth, 1280));
        WindowHeight = Math.Max(MinWindowHeight, store.GetInt(SettingKeys.WindowHeight, 720));
        Language = store.GetInt(SettingKeys.Language) == (int)HostLanguage.en ? HostLanguage.en : HostLanguage.ja;
        TouchHintShown = store.GetInt(SettingKeys.TouchHintShown) != 0;
    }

    /// <summary>True once the first start has shown how the touch controls work with a mouse.</summary>
    public bool TouchHintShown { get; private set; }

    public void SetTouchHintShown()
    {
        TouchHintShown = true;
        store.SetInt(SettingKeys.TouchHintShown, 1);
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; private set; }
    public bool Muted { get; private set; }
    public bool Fullscreen { get; private set; }

    /// <summary>The size of the window when it is not fullscreen.</summary>
    public int WindowWidth { get; private set; }
    public int WindowHeight { get; private set; }
    public HostLanguage Language { get; private set; }

    /// <summary>The factor every sound's volume is multiplied by: 0 while muted.</summary>
    public float EffectiveVolume => Muted ? 0 : Volume;

    public void SetVolume(float value)
    {
        // Steps of a tenth stay exact in the menu's display, whatever float rounding did.
        Volume = MathF.Round(Math.Clamp(value, 0, 1) * 100) / 100;
        store.SetFloat(SettingKeys.Volume, Volume);
    }

    public void SetMuted(bool value)
    {
        Muted = value;
        store.SetInt(SettingKeys.Mute, value ? 1 : 0);
    }

    public void SetFullscreen(bool value)
    {
        Fullscreen = value;
        store.SetInt(SettingKeys.Fullscreen, value ? 1 : 0);
    }

    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(MinWindowWidth, width);
        WindowHeight = Math.Max(MinWindowHeight, height);
        store.SetInt(SettingKeys.WindowWidth, WindowWidth);
        store.SetInt(SettingKeys.WindowHeight, WindowHeight);
    }

    public void SetLanguage(HostLanguage value)
    {
        Language = value;
        store.SetInt(SettingKeys.Language, (int)value);
    }

    public void Flush() => store.Flush();
}
