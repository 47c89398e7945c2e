namespace Catchfire.Platform.Prefs;

/// <summary>
/// Preference keys of the desktop program's settings, kept apart from the game's progress keys by
/// the "settings." prefix. The language is not among them: it is the game's own setting, which
/// the launch flag and the pause menu set.
/// </summary>
public static class SettingKeys
{
    public const string Volume = "settings.volume";
    public const string Mute = "settings.mute";
    public const string Fullscreen = "settings.fullscreen";
    public const string WindowWidth = "settings.windowWidth";
    public const string WindowHeight = "settings.windowHeight";

    /// <summary>1 once the desktop player has been told how to play with the touch controls.</summary>
    public const string TouchHintShown = "settings.touchHintShown";

    /// <summary>What the desktop's simulated ad service does wrong: an <see cref="Ads.AdSimulation"/> by number (0 nothing).</summary>
    public const string AdSimulation = "settings.adSimulation";

    /// <summary>1 once a start with the keyboard controls has shown which keys play.</summary>
    public const string KeyHintShown = "settings.keyHintShown";

    /// <summary>1 for whole-number scales only.</summary>
    public const string PixelPerfect = "settings.pixelPerfect";

    /// <summary>The controls chosen for the next start: 0 the touch pads, 1 the keyboard; none stored leaves the game's own choice.</summary>
    public const string Controls = "settings.controls";

    /// <summary>Prefix of the bound keys (left, right, up, down, shoot), each a raylib key code.</summary>
    public const string KeyPrefix = "settings.key.";

    /// <summary>The gamepad button that shoots, by raylib's numbering.</summary>
    public const string PadShoot = "settings.padShoot";
}
