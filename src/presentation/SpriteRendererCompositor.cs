using Catchfire.Platform;
using Catchfire.Platform.Rendering;

namespace Catchfire.Presentation;

/// <summary>
/// Tints a group of sprite renderers with one colour, so that an animation event or a scene event
/// recolours the whole group at once (<see cref="ChangeColors"/>). The renderers keep their own
/// colours until the group's colour first changes.
/// <para>
/// An animation may also write <see cref="color"/> directly: each frame a colour that differs from
/// the one the renderers were last given reaches them, so an animated tint is seen.
/// </para>
/// </summary>
public sealed class SpriteRendererCompositor : Behaviour
{
    // Colours closer than this (squared distance over r, g, b and a) count as the same colour.
    private const float SameColor = 9.9999994e-11f;

    /// <summary>The renderers to tint, in the order they are tinted.</summary>
    public List<SpriteRenderer> spriteRenderers = new();

    /// <summary>The group's current colour: the scene's start value, then the last colour given.</summary>
    public Color color = Color.White;

    // The colour the renderers were last given (the start value counts as given).
    private Color applied;

    protected override void Awake() => applied = color;

    /// <summary>
    /// Does nothing when <paramref name="_color"/> is the group's colour; otherwise gives every
    /// listed renderer the colour, in list order, and remembers it as the group's colour.
    /// </summary>
    public void ChangeColors(Color _color)
    {
        if (Same(_color, color)) return;
        Tint(_color);
    }

    protected override void Update()
    {
        if (!Same(color, applied)) Tint(color);
    }

    private void Tint(Color c)
    {
        foreach (var r in spriteRenderers)
            if (r is not null) r.color = c;
        color = c;
        applied = c;
    }

    private static bool Same(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < SameColor;
    }
}
