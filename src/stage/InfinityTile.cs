using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Stage;

/// <summary>
/// A background tile whose pattern repeats every <see cref="Period"/> units: it drifts by
/// <see cref="move"/> in game time and jumps one period toward the camera whenever it falls more
/// than a period behind on an axis, so the pattern seems endless. At most one jump per axis and
/// frame.
/// </summary>
public sealed class InfinityTile : Behaviour
{
    /// <summary>The repeat of the tile pictures, in world units.</summary>
    public const float Period = 96;

    /// <summary>The camera the tile stays near.</summary>
    public Entity camera = null!;

    /// <summary>Drift in world units per second of game time.</summary>
    public System.Numerics.Vector2 move;

    protected override void Update()
    {
        var g = GameManager.deltaTime;
        var p = Position;
        var c = camera.Position;
        var x = Wrap(p.X + move.X * g, c.X);
        var y = Wrap(p.Y + move.Y * g, c.Y);
        Position = new System.Numerics.Vector3(x, y, p.Z);
    }

    private static float Wrap(float v, float camera)
    {
        var d = camera - v;
        if (d > Period) return v + Period;
        if (d < -Period) return v - Period;
        return v;
    }
}
