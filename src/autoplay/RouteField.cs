using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;

namespace Catchfire.Autoplay;

/// <summary>
/// The bot's way to the flag: points <see cref="Step"/> units apart over the stage's height, from
/// its left end to just past the flag, each free one (a circle of the player's
/// size there meets no wall) holding how many steps it lies from the flag's line, counted
/// breadth first across free points only. Walking to a neighbour one step nearer never ends in a
/// dead end, so shafts and mazes are walked round rather than pushed against. Built once per
/// stage from the walls as the physics holds them; the arrays are kept for the next stage.
/// </summary>
internal sealed class RouteField
{
    /// <summary>Units between two points; half a wall cell, so a point lies in the middle of every one-cell passage.</summary>
    public const float Step = 8;

    private const int Unreached = -1;

    private readonly List<Collider2D> hits = new();
    private int[] steps = Array.Empty<int>();
    private int[] queue = Array.Empty<int>();
    private int columns, rows;
    private Vector2 origin; // the point of column 0, row 0 (the top left)
    private float runLineY;

    /// <summary>The flag the field leads to; null before the first build.</summary>
    public Entity? Flag { get; private set; }

    /// <summary>
    /// Lays the points from <paramref name="fromX"/> to just past the flag, aligned on the flag (it
    /// stands in the middle of a wall cell), between <paramref name="bottom"/> and
    /// <paramref name="top"/>; a point is free when a circle of <paramref name="radius"/> there
    /// meets nothing on <paramref name="walls"/> but <paramref name="ignore"/> (the view's moving
    /// edge), then counts the steps from the points right of the flag.
    /// </summary>
    public void Build(PhysicsWorld physics, Entity flag, float fromX, float bottom, float top, float radius, LayerMask walls, Entity? ignore)
    {
        Flag = flag;
        var f = new Vector2(flag.Position.X, flag.Position.Y);
        runLineY = f.Y;
        var endX = f.X + Step;
        columns = Math.Max(1, (int)MathF.Ceiling((endX - fromX) / Step) + 1);
        var above = (int)MathF.Floor((top - f.Y) / Step);
        rows = Math.Max(1, above + (int)MathF.Floor((f.Y - bottom) / Step) + 1);
        origin = new Vector2(endX - (columns - 1) * Step, f.Y + above * Step);
        var count = columns * rows;
        if (steps.Length < count)
        {
            steps = new int[count];
            queue = new int[count];
        }

        int head = 0, tail = 0;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var i = r * columns + c;
                steps[i] = Unreached;
                if (!Free(physics, PointOf(c, r), radius, walls, ignore)) steps[i] = int.MinValue;
                else if (c == columns - 1)
                {
                    steps[i] = 0;
                    queue[tail++] = i;
                }
            }
        while (head < tail)
        {
            var i = queue[head++];
            var (r, c) = Math.DivRem(i, columns);
            var next = steps[i] + 1;
            if (c > 0) Reach(i - 1, next, ref tail);
            if (c < columns - 1) Reach(i + 1, next, ref tail);
            if (r > 0) Reach(i - columns, next, ref tail);
            if (r < rows - 1) Reach(i + columns, next, ref tail);
        }
    }

    /// <summary>
    /// The neighbouring point one step nearer the flag from the point nearest <paramref name="at"/>
    /// (or, from a point no player fits, from the nearest to the flag of those round it): to the right when
    /// that is on a shortest way, else up or down (toward the flag's line first), else left. Null
    /// outside the field, where nothing leads on, or at the flag's line.
    /// </summary>
    public Vector2? Next(Vector2 at)
    {
        if (Flag is null) return null;
        var c0 = (int)MathF.Round((at.X - origin.X) / Step);
        var r0 = (int)MathF.Round((origin.Y - at.Y) / Step);
        int c = c0, r = r0, bestSteps = StepsAt(c0, r0);
        if (bestSteps < 0)
        {
            bestSteps = int.MaxValue;
            for (var dr = -1; dr <= 1; dr++)
                for (var dc = -1; dc <= 1; dc++)
                {
                    var s = StepsAt(c0 + dc, r0 + dr);
                    if (s >= 0 && s < bestSteps) (c, r, bestSteps) = (c0 + dc, r0 + dr, s);
                }
        }
        if (bestSteps is 0 or int.MaxValue) return null;
        var towardLine = PointOf(c, r).Y > runLineY ? 1 : -1;
        ReadOnlySpan<(int dc, int dr)> order = [(1, 0), (0, towardLine), (0, -towardLine), (-1, 0)];
        foreach (var (dc, dr) in order)
            if (StepsAt(c + dc, r + dr) == bestSteps - 1) return PointOf(c + dc, r + dr);
        return null;
    }

    private int StepsAt(int c, int r) =>
        c < 0 || c >= columns || r < 0 || r >= rows ? Unreached : Math.Max(Unreached, steps[r * columns + c]);

    private Vector2 PointOf(int c, int r) => new(origin.X + c * Step, origin.Y - r * Step);

    private void Reach(int i, int value, ref int tail)
    {
        if (steps[i] != Unreached) return;
        steps[i] = value;
        queue[tail++] = i;
    }

    private bool Free(PhysicsWorld physics, Vector2 p, float radius, LayerMask walls, Entity? ignore)
    {
        physics.OverlapCircleAll(p, radius, walls, hits, includeTriggers: false);
        foreach (var h in hits)
            if (h.Entity != ignore) return false;
        return true;
    }
}
