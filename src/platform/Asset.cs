namespace Catchfire.Platform;

/// <summary>
/// Shared content data (sprites, sounds, animation controllers): referenced by name from content,
/// shared by every copy, never copied itself.
/// </summary>
public abstract class Asset
{
    /// <summary>The name content refers to it by.</summary>
    public string name = "";

    /// <summary>Where it was defined (file:line), for messages.</summary>
    public string origin = "";

    public override string ToString() => $"{GetType().Name} '{name}'";
}
