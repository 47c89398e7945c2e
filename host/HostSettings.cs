using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using GameLanguage = Catchfire.Presentation.Language;

namespace Catchfire.Host;

/// <summary>
/// The player's settings (volume, mute, fullscreen, window size, language), kept in the
/// preference store under <see cref="SettingKeys"/>. Every change is written to the store at once;
/// <see cref="Flush"/> makes it durable. The language is the game's own: the game's
/// <see cref="GameLanguage"/> while the scene has one (see <see cref="Follow"/>), else the
/// language it stores under "langType".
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
        storedLanguage = store.GetInt(GameLanguage.LangTypeKey) == (int)HostLanguage.en ? HostLanguage.en : HostLanguage.ja;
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

    private HostLanguage storedLanguage;
    private GameLanguage? game;

    /// <summary>The language shown: the game's current one while it has one, else the stored one.</summary>
    public HostLanguage Language => SceneObject.Exists(game)
        ? game!.langType == GameLanguage.LangType.english ? HostLanguage.en : HostLanguage.ja
        : storedLanguage;

    /// <summary>Makes the game's language (null for a scene without one) the one shown and the one the menu changes.</summary>
    public void Follow(GameLanguage? language) => game = language;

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

    /// <summary>
    /// Picks the language: stored under "langType" at once (the game may be paused, and the
    /// player may quit before its next frame), and given to the game's language, whose switches
    /// follow on its next frame step.
    /// </summary>
    public void SetLanguage(HostLanguage value)
    {
        storedLanguage = value;
        store.SetInt(GameLanguage.LangTypeKey, (int)value);
        if (SceneObject.Exists(game))
            game!.langType = value == HostLanguage.en ? GameLanguage.LangType.english : GameLanguage.LangType.japanese;
    }

    public void Flush() => store.Flush();
}
