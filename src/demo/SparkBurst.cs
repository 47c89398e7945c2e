using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Demo;

/// <summary>Throws a ring of sparks (copies of a template with a <see cref="Flyer"/>) out of its entity; a button calls <see cref="Burst"/>.</summary>
public sealed class SparkBurst : Behaviour
{
    public Entity? sparkPref;
    public int count = 12;
    public float speed = 110;
    public int bursts;

    public void Burst()
    {
        if (sparkPref is null) return;
        bursts++;
        var turn = World.Random.Range(0f, 360f);
        for (var i = 0; i < count; i++)
        {
            var angle = (turn + i * 360f / count) * Rotations.Deg2Rad;
            var spark = Copy(sparkPref, Entity.Position + new Vector3(0, 8, 0), Rotations.AboutZ(angle * Rotations.Rad2Deg));
            if (spark.GetComponent<Flyer>() is { } f) f.velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        }
    }
}
