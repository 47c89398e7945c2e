namespace Catchfire.Platform.Rendering;

/// <summary>
/// A line (or lines) of text at its entity. In the world, size is in world units (reference
/// pixels); on a screen-space entity it is in reference pixels scaled like the world.
/// </summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public float fontSize = 16;
    public TextAlignment alignment = TextAlignment.center;
    public Color color = Color.White;
    public int order;

    /// <summary>
    /// The smallest size the text is drawn at, in pixels of what it is drawn into (window pixels
    /// on screen); 0 for none. A pixel font is unreadable below its design size, so a line meant
    /// to be read (a menu's hint) keeps to it in a small window.
    /// </summary>
    public float minPixelSize;
}
