using Catchfire.Host.Input;
using Catchfire.Platform;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Raylib_cs;
using GameLanguage = Catchfire.Presentation.Language;

namespace Catchfire.Host;

/// <summary>
/// The player's settings (volume, mute, fullscreen, window size, language, pixel-perfect
/// scaling, the controls chosen for the next start, key bindings and the gamepad's shoot
/// button), kept in the preference store under <see cref="SettingKeys"/>. Every change is
/// written to the store at once; <see cref="Flush"/> makes it durable. Stored values that make
/// no sense (out of range, keys bound twice) read as the defaults.
/// </summary>
public sealed class HostSettings
{
    public const float DefaultVolume = 0.8f;
    public const int MinWindowWidth = 320;
    public const int MinWindowHeight = 180;

    // Keys are stored by raylib's key codes, which do not move when the game learns more keys.
    private static readonly string[] KeyNames = { "left", "right", "up", "down", "shoot" };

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
        KeyHintShown = store.GetInt(SettingKeys.KeyHintShown) != 0;
        PixelPerfect = store.GetInt(SettingKeys.PixelPerfect) != 0;
        Platform = StoredPlatform(store);
        var keys = new Key[KeyNames.Length];
        for (var i = 0; i < keys.Length; i++) keys[i] = KeyMap.Game((KeyboardKey)store.GetInt(SettingKeys.KeyPrefix + KeyNames[i], -1));
        Keys.TrySet(keys);
        var pad = store.GetInt(SettingKeys.PadShoot, PadButtons.DefaultShoot);
        PadShoot = PadButtons.CanShoot(pad) ? pad : PadButtons.DefaultShoot;
    }

    /// <summary>True when a language has been stored (chosen in the menu, by --lang or by a first start).</summary>
    public static bool HasStoredLanguage(IPreferenceStore store) => store.GetInt(GameLanguage.LangTypeKey, -1) != -1;

    /// <summary>The controls chosen in the pause menu for the next start ("pc" or "tablet"), or null when none was chosen.</summary>
    public static string? StoredPlatform(IPreferenceStore store) => store.GetInt(SettingKeys.Controls, -1) switch
    {
        0 => "tablet",
        1 => "pc",
        _ => null,
    };

    /// <summary>True once the first start has shown how the touch controls work with a mouse.</summary>
    public bool TouchHintShown { get; private set; }

    public void SetTouchHintShown()
    {
        TouchHintShown = true;
        store.SetInt(SettingKeys.TouchHintShown, 1);
    }

    /// <summary>True once a start with the keyboard controls has shown the keys.</summary>
    public bool KeyHintShown { get; private set; }

    public void SetKeyHintShown()
    {
        KeyHintShown = true;
        store.SetInt(SettingKeys.KeyHintShown, 1);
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

    /// <summary>Whole-number scales only, however much of the window stays black.</summary>
    public bool PixelPerfect { get; private set; }

    /// <summary>The controls for the next start ("pc" or "tablet"), or null for the game's own choice.</summary>
    public string? Platform { get; private set; }

    /// <summary>The keyboard keys that play the game's keys; change them through <see cref="Bind"/> and <see cref="ResetControls"/>.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>The gamepad button that shoots (raylib's numbering).</summary>
    public int PadShoot { get; private set; }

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

    public void SetPixelPerfect(bool value)
    {
        PixelPerfect = value;
        store.SetInt(SettingKeys.PixelPerfect, value ? 1 : 0);
    }

    /// <summary>Chooses the controls for the next start: "pc" or "tablet".</summary>
    public void SetPlatform(string platform)
    {
        if (platform is not ("pc" or "tablet")) throw new ArgumentOutOfRangeException(nameof(platform), platform, "the controls are pc or tablet");
        Platform = platform;
        store.SetInt(SettingKeys.Controls, platform == "pc" ? 1 : 0);
    }

    /// <summary>Binds a key to one of <see cref="KeyBindings.Actions"/> (swapping with the action that had it); false for a key that cannot be bound.</summary>
    public bool Bind(Key action, Key key)
    {
        if (!Keys.Bind(action, key)) return false;
        StoreKeys();
        return true;
    }

    /// <summary>Chooses the gamepad's shoot button; false for one that cannot shoot.</summary>
    public bool SetPadShoot(int button)
    {
        if (!PadButtons.CanShoot(button)) return false;
        PadShoot = button;
        store.SetInt(SettingKeys.PadShoot, button);
        return true;
    }

    /// <summary>Every key and the gamepad's shoot button back to the defaults.</summary>
    public void ResetControls()
    {
        Keys.Reset();
        StoreKeys();
        SetPadShoot(PadButtons.DefaultShoot);
    }

    private void StoreKeys()
    {
        for (var i = 0; i < KeyNames.Length; i++)
            store.SetInt(SettingKeys.KeyPrefix + KeyNames[i], (int)KeyMap.Raylib(Keys[KeyBindings.Actions[i]])[0]);
    }

    public void Flush() => store.Flush();
}
