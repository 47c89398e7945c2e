using System.Numerics;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.UI;

/// <summary>A filled rectangle centred on its screen-space entity; size in reference pixels.</summary>
public sealed class Panel : Component
{
    public Vector2 size = new(64, 16);
    public Color color = new(0, 0, 0, 0.6f);
    public Color borderColor = Color.Clear;
    public int order;
}
