namespace Catchfire.Host.UI;

/// <summary>The rows of the pause menu, top to bottom.</summary>
public enum PauseItem { Resume, Volume, Mute, Language, Quit }
