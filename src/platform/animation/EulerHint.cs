using System.Numerics;

namespace Catchfire.Platform.Animation;

/// <summary>
/// The Euler angles an animator last gave an entity. Curves drive single axes, and a rotation read
/// back as angles is ambiguous (a mirrored sprite may read as a different triple), so the angles
/// written last are kept and reused while nobody else has turned the entity.
/// </summary>
internal sealed class EulerHint
{
    private Vector3 euler;
    private Quaternion written;
    private bool valid;

    public EulerHint(Entity entity) => Entity = entity;

    public Entity Entity { get; }

    public float Get(int axis) => AnimatedProperty.Component(Current(), axis);

    public void Set(int axis, float degrees)
    {
        euler = AnimatedProperty.With(Current(), axis, degrees);
        Entity.LocalEulerAngles = euler;
        written = Entity.LocalRotation;
        valid = true;
    }

    private Vector3 Current()
    {
        if (!valid || Entity.LocalRotation != written) euler = Entity.LocalEulerAngles;
        return euler;
    }
}
