using System.Numerics;
using Catchfire.Host.Text;
using Catchfire.Platform.Rendering;
using Raylib_cs;

namespace Catchfire.Host.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// A label's lines, aligned left, centred or right at the entity and centred vertically on it,
    /// sized by the font size times the entity's scale (and the window's scale on screen), never
    /// below its smallest size, turned with the entity's rotation about z.
    /// </summary>
    private void DrawLabel(TextLabel t, float unit, Projection projection)
    {
        var m = t.Entity.LocalToWorld;
        var size = MathF.Max(t.fontSize * new Vector2(m.M21, m.M22).Length() * unit, t.minPixelSize) * projection.scale;
        if (size < 1) return;
        var at = projection.Apply(new Vector2(m.M41, m.M42));
        var rotation = -MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI;
        var upright = MathF.Abs(rotation) < 0.01f;
        var lineHeight = size * 1.25f;
        var blockHeight = size + (TextLines.Count(t.text) - 1) * lineHeight;
        var tint = ToRl(t.color);
        var i = -1;
        foreach (var line in new TextLines(t.text))
        {
            i++;
            if (line.Length == 0) continue;
            var width = Font.Measure(line, size).X;
            var origin = new Vector2(t.alignment switch
            {
                TextAlignment.left => 0,
                TextAlignment.right => width,
                _ => width / 2,
            }, blockHeight / 2 - i * lineHeight);
            if (upright)
            {
                // Whole pixels keep the glyphs' pixels whole.
                var topLeft = new Vector2(MathF.Round(at.X - origin.X), MathF.Round(at.Y - origin.Y));
                Font.Draw(line, topLeft, size, tint);
            }
            else Font.Draw(line, at, origin, rotation, size, tint);
        }
    }
}
