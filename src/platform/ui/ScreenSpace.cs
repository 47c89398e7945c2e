namespace Catchfire.Platform.UI;

/// <summary>
/// Marks an entity and its subtree as screen space: their positions are window pixels (origin
/// bottom-left, y up), as touches report them, and they are drawn over the world, inside its
/// picture. Sizes of panels, buttons, sprites and text there are in reference pixels, scaled by
/// the same factor as the world.
/// </summary>
public sealed class ScreenSpace : Component
{
    /// <summary>Draw order among screen-space roots; higher draws later.</summary>
    public int order;

    protected override void OnEnable() => World.Ui.AddScreen(this);
    protected override void OnDisable() => World.Ui.RemoveScreen(this);

    /// <summary>True when the entity or an ancestor carries a <see cref="ScreenSpace"/>.</summary>
    public static bool IsScreenSpace(Entity e) => e.GetComponentInParent<ScreenSpace>() is not null;
}
