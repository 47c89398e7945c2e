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
}
