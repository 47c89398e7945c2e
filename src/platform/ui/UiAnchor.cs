using System.Numerics;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.UI;

/// <summary>
/// Keeps a screen-space entity at a point of the picture: anchor (0…1 of the picture, from its
/// bottom-left) plus an offset in reference pixels, scaled like the world, so nothing anchored
/// strays into the letterbox bars. Applied every frame before behaviours run, and again at the end
/// of the frame unless something set the entity's position meanwhile (so a parent that moved does
/// not carry it off).
/// </summary>
public sealed class UiAnchor : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 offset;

    // The local position the anchor last gave its entity; null until it has placed it.
    private Vector3? placedLocal;

    internal void Apply(Viewport picture)
    {
        var p = new Vector2(picture.offsetX + anchor.X * picture.width, picture.offsetY + anchor.Y * picture.height) + offset * picture.scale;
        Entity.Position = new Vector3(p, Entity.Position.Z);
        placedLocal = Entity.LocalPosition;
    }

    internal void Settle(Viewport picture)
    {
        if (placedLocal is null || Entity.LocalPosition == placedLocal) Apply(picture);
    }
}
