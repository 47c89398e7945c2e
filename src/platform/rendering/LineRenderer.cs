using System.Numerics;

namespace Catchfire.Platform.Rendering;

/// <summary>
/// A polyline. Points are in world space, or in the entity's own space when useWorldSpace is off.
/// Width is in world units.
/// </summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> positions = new() { Vector3.Zero, Vector3.Zero };
    public bool useWorldSpace = true;
    public float width = 1f;
    public Color color = Color.White;
    public Color endColor = Color.White;
    public int order;

    public int PositionCount => positions.Count;

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 point)
    {
        Guard.Finite(point, Entity?.Name ?? "line", "line point");
        while (positions.Count <= index) positions.Add(Vector3.Zero);
        positions[index] = point;
    }

    /// <summary>A point in world space, whichever space the line uses.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? positions[index] : Entity.TransformPoint(positions[index]);
}
