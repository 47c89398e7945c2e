/*
 * Draws the untextured shapes of a scene, polylines and UI boxes, into raylib's current batch.
 * Lines are projected here and emitted as raw quads, while UI boxes come back from the layout
 * already in target pixels and go through raylib's rectangle calls. Both paths refill a list kept
 * on the renderer, so neither can be re-entered while its list is in use.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;
using Raylib_cs;
using GameColor = Catchfire.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Catchfire.Host.Rendering;

public sealed partial class SceneRenderer
{
    private readonly List<Vector2> points = new();
    private readonly List<UiBox> boxes = new();

    /// <summary>A polyline as one quad per segment (square ends, so joints have no gaps), coloured from color to endColor along its length.</summary>
    private void DrawLine(LineRenderer l, float unit, Projection projection)
    {
        points.Clear();
        for (var i = 0; i < l.positions.Count; i++)
        {
            var p = l.WorldPoint(i);
            points.Add(new Vector2(p.X, p.Y));
        }
        // Colour follows distance, not point index: through (0,0), (3,0), (3,1) the total is 4, so
        // the joint gets the blend at 0.75.
        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Vector2.Distance(points[i - 1], points[i]);
        var half = l.width * unit / 2;
        var along = 0f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = Vector2.Distance(a, b);
            var ca = ToRl(GameColor.Lerp(l.color, l.endColor, total > 0 ? along / total : 0));
            along += length;
            var cb = ToRl(GameColor.Lerp(l.color, l.endColor, total > 0 ? along / total : 1));
            // A repeated point has no direction, and dividing by its zero length would put NaN
            // into the corners.
            if (length <= 0) continue;
            // Half the width along the segment, used to lengthen both ends; with width 4 and unit
            // 1, a segment from x = 0 to 10 covers -2 to 12.
            var d = (b - a) / length * half;
            var n = new Vector2(-d.Y, d.X);
            a -= d;
            b += d;
            RlglDirect.CheckRenderBatchLimit(4);
            RlglDirect.Begin(RlglDirect.Quads);
            RlglDirect.Normal3f(0, 0, 1);
            Corner(projection.Apply(a + n), ca);
            Corner(projection.Apply(a - n), ca);
            Corner(projection.Apply(b - n), cb);
            Corner(projection.Apply(b + n), cb);
            RlglDirect.End();
        }
        RlglDirect.SetTexture(0);
    }

    private static void Corner(Vector2 p, RlColor c)
    {
        // Colour and texture coordinate come before the vertex, because rlgl stores the current
        // ones with each vertex.
        RlglDirect.Color4ub(c.R, c.G, c.B, c.A);
        RlglDirect.TexCoord2f(0, 0);
        RlglDirect.Vertex2f(p.X, p.Y);
    }

    /// <summary>A panel or a control as <see cref="UiBoxes"/> lays it out.</summary>
    private void DrawUi(Component item, float unit, Projection projection, int w, int h)
    {
        boxes.Clear();
        UiBoxes.For(item, projection, unit, w, h, boxes);
        // List order is paint order, so later boxes cover earlier ones.
        foreach (var box in boxes)
            if (box.border > 0) Raylib.DrawRectangleLinesEx(box.rect, box.border, ToRl(box.color));
            else Raylib.DrawRectangleRec(box.rect, ToRl(box.color));
    }
}
