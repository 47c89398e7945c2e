using System.Numerics;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.UI;

/// <summary>
/// A filled rectangle centred on its screen-space entity; size in reference pixels. fillWidth
/// and fillHeight make it span the whole picture along that axis instead (the window without
/// its letterbox bars), whatever the window's size (a band across the top, a dim behind a menu).
/// </summary>
public sealed class Panel : Component
{
    public Vector2 size = new(64, 16);
    public Color color = new(0, 0, 0, 0.6f);
    public Color borderColor = Color.Clear;
    public bool fillWidth;
    public bool fillHeight;
    public int order;
}
