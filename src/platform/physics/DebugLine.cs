using System.Numerics;

namespace Catchfire.Platform.Physics;

/// <summary>A line segment of the physics debug drawing, in world units.</summary>
public readonly record struct DebugLine(Vector2 from, Vector2 to, Color color);
