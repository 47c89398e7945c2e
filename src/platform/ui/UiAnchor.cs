using System.Numerics;

namespace Catchfire.Platform.UI;

/// <summary>
/// Keeps a screen-space entity at a point of the window: anchor (0…1 of the window, from the
/// bottom-left) plus an offset in reference pixels, scaled like the world. Applied every frame
/// before behaviours run, and again at the end of the frame unless something set the entity's
/// position meanwhile (so a parent that moved does not carry it off).
/// </summary>
public sealed class UiAnchor : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 offset;

    // The local position the anchor last gave its entity; null until it has placed it.
    private Vector3? placedLocal;

    internal void Apply(int screenWidth, int screenHeight, float scale)
    {
        var p = new Vector2(anchor.X * screenWidth, anchor.Y * screenHeight) + offset * scale;
        Entity.Position = new Vector3(p, Entity.Position.Z);
        placedLocal = Entity.LocalPosition;
    }

    internal void Settle(int screenWidth, int screenHeight, float scale)
    {
        if (placedLocal is null || Entity.LocalPosition == placedLocal) Apply(screenWidth, screenHeight, scale);
    }
}
