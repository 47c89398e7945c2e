using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Players;

/// <summary>Keeps its entity (a label or marker) at a fixed offset from the player.</summary>
public sealed class PlayerFollowUI : Behaviour
{
    public Vector2 relativePosition;
    public Entity player = null!;

    protected override void Update()
    {
        var p = player.Position;
        Entity.Position = new Vector3(p.X + relativePosition.X, p.Y + relativePosition.Y, Entity.Position.Z);
    }
}
