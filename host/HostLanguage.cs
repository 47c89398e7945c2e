namespace Catchfire.Host;

/// <summary>The two display languages, numbered as the game stores its own language.</summary>
public enum HostLanguage { ja = 0, en = 1 }
