namespace Catchfire.Platform.Ads;

/// <summary>
/// What the simulated ad service is told to do wrong, for trying the game's failure paths. Stored
/// as the setting <see cref="Prefs.SettingKeys.AdSimulation"/> (the value's number) and given on
/// the desktop's command line as none, fail-load, fail-show or close-early.
/// </summary>
public enum AdSimulation
{
    /// <summary>Ads load, show and reward as they should.</summary>
    none = 0,

    /// <summary>Every load fails.</summary>
    failLoad = 1,

    /// <summary>Ads load, but every show fails.</summary>
    failShow = 2,

    /// <summary>The user closes every video before its countdown ends.</summary>
    closeEarly = 3,
}
