namespace Catchfire.Platform.Rendering;

/// <summary>
/// Draws a sprite at its entity, through the entity's full world transform (a half turn about x or
/// y mirrors it). Higher order draws later (on top).
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public int frame;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public int order;
    public SpriteMaskInteraction maskInteraction;

    /// <summary>When set, the sprite repeats to fill this size (world units) centred on the pivot; zero draws it once.</summary>
    public System.Numerics.Vector2 tiledSize;
}
