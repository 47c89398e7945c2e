/*
 * Turns physics shapes into coloured line segments appended to a list the caller owns: a circle
 * becomes a closed polygon, and a shape of any other kind is drawn as an oriented box with four
 * edges.
 */
using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>Outlines of shapes as debug lines.</summary>
internal static class PhysicsDebug
{
    private const int CircleSegments = 20;

    public static readonly Color StaticColor = new(0.35f, 0.9f, 0.35f);
    public static readonly Color BodyColor = new(0.35f, 0.75f, 1f);
    public static readonly Color TriggerColor = new(1f, 0.85f, 0.2f);

    public static void Circle(List<DebugLine> into, Vector2 c, float r, Color color)
    {
        var prev = c + new Vector2(r, 0);
        for (var i = 1; i <= CircleSegments; i++)
        {
            // The first point lies at angle 0 and the last at a full turn, which closes the ring;
            // 20 segments make steps of 18 degrees.
            var (s, co) = MathF.SinCos(i * (MathF.Tau / CircleSegments));
            var p = c + new Vector2(co * r, s * r);
            into.Add(new DebugLine(prev, p, color));
            prev = p;
        }
    }

    public static void Shape(List<DebugLine> into, in Proxy p)
    {
        // The trigger test comes first, so a trigger on a body is drawn in TriggerColor, not
        // BodyColor.
        var color = p.trigger ? TriggerColor : p.Body is null ? StaticColor : BodyColor;
        if (p.kind == ShapeKind.Circle)
        {
            Circle(into, p.center, p.radius, color);
            return;
        }
        var x = p.axis * p.half.X;
        var y = p.AxisY * p.half.Y;
        var a = p.center - x - y;
        var b = p.center + x - y;
        var c = p.center + x + y;
        var d = p.center - x + y;
        into.Add(new DebugLine(a, b, color));
        into.Add(new DebugLine(b, c, color));
        into.Add(new DebugLine(c, d, color));
        into.Add(new DebugLine(d, a, color));
    }
}
