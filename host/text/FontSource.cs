namespace Catchfire.Host.Text;

/// <summary>
/// The font file read and fitted to its em, before the texts it must draw are known; or, when
/// there is no usable file, why not (a warning for the player).
/// </summary>
public sealed record FontSource(string? Path, byte[]? Data, string? Problem);
