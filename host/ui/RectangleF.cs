namespace Catchfire.Host.UI;

/// <summary>An axis-aligned rectangle in window pixels (origin top-left).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
