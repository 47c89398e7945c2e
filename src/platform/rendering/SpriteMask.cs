namespace Catchfire.Platform.Rendering;

/// <summary>
/// A mask shape: renderers with a mask interaction are drawn only inside (or only outside) the
/// opaque pixels of the active masks. Pixels with alpha at or below the cutoff do not mask.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? sprite;
    public int frame;
    public float alphaCutoff = 0.2f;
}
