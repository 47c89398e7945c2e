using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Stage;

/// <summary>
/// Puts its entity on the line from <see cref="from"/> (progress 0) to <see cref="to"/> (progress 1)
/// every frame; an animation drives <see cref="progress"/>, which may leave 0…1 to overshoot.
/// </summary>
public sealed class BetweenPositioner : Behaviour
{
    public Vector3 from;

    /// <summary>When set, <see cref="from"/> follows its position every frame.</summary>
    public Entity? fromTransform;

    public Vector3 to;

    /// <summary>When set, <see cref="to"/> follows its position every frame.</summary>
    public Entity? toTransform;

    public float progress;

    /// <summary>When true, the entity keeps its own z.</summary>
    public bool withoutZ;

    protected override void Update()
    {
        if (SceneObject.Exists(fromTransform)) from = fromTransform!.Position;
        if (SceneObject.Exists(toTransform)) to = toTransform!.Position;
        var z = withoutZ ? Position.Z : from.Z + (to.Z - from.Z) * progress;
        Position = new Vector3(from.X + (to.X - from.X) * progress, from.Y + (to.Y - from.Y) * progress, z);
    }
}
