/*
 * Update moves the entity by the held arrows first, so a copy dropped in the same frame lands at
 * the new position.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Input;

namespace Catchfire.Demo;

/// <summary>Walks with the arrow keys; space drops a copy of a template where it stands.</summary>
public sealed class KeyWalker : Behaviour
{
    public float speed = 80;
    public Entity? dropPref;
    public int drops;

    protected override void Update()
    {
        var input = World.Input;
        // Left wins when both keys are held.
        var x = input.GetKey(Key.Left) ? -1 : input.GetKey(Key.Right) ? 1 : 0;
        var y = input.GetKey(Key.Down) ? -1 : input.GetKey(Key.Up) ? 1 : 0;
        Entity.Position += new Vector3(x, y, 0) * speed * World.Time.DeltaTime;
        // Fires once per press; without a template nothing is copied or counted.
        if (input.GetKeyDown(Key.Space) && dropPref is not null)
        {
            Copy(dropPref, Entity.Position, Rotations.AboutZ(World.Random.Range(0, 360)));
            drops++;
        }
    }
}
