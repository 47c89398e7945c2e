namespace Catchfire.Host.UI;

/// <summary>What the pause menu asks of the program after a frame.</summary>
public enum MenuResult { None, Resume, Quit }
