using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.UI;
using Raylib_cs;
using GameColor = Catchfire.Platform.Color;

namespace Catchfire.Host.Rendering;

/// <summary>One rectangle of a panel or a control, in a target's pixels (origin top-left): filled, or outlined when <c>border</c> is above 0.</summary>
public readonly record struct UiBox(Rectangle rect, GameColor color, float border = 0);

/// <summary>
/// What a screen-space panel or control is drawn as: its rectangle around the entity at the
/// window's scale (times the projection's), on whole pixels of the target (or across the whole
/// target, the picture, where a panel fills it), filled in the colour of its state, a slider's
/// value part over it, and the border (a panel's, or a control's focus colour while it has
/// focus) last. A control that cannot be used is drawn at
/// half its alpha. Transparent parts are left out.
/// </summary>
public static class UiBoxes
{
    public static void For(Component item, Projection projection, float unit, int targetWidth, int targetHeight, List<UiBox> into)
    {
        unit *= projection.scale;
        switch (item)
        {
            case Panel p:
                var rect = Around(p.Entity, p.size, unit, projection);
                if (p.fillWidth) rect = rect with { X = 0, Width = targetWidth };
                if (p.fillHeight) rect = rect with { Y = 0, Height = targetHeight };
                Add(into, rect, p.color, unit, p.borderColor);
                break;
            case Button b:
                Add(into, Around(b.Entity, b.size, unit, projection), Fill(b, b.color, b.pressedColor, b.focusFillColor), unit, b.Focused ? b.focusColor : GameColor.Clear);
                break;
            case Slider s:
                var r = Around(s.Entity, s.size, unit, projection);
                Add(into, r, Fill(s, s.color, s.pressedColor, s.focusFillColor), unit, GameColor.Clear);
                var filled = MathF.Round(r.Width * s.Fraction);
                if (filled > 0) Add(into, r with { Width = filled }, Usable(s, s.fillColor), unit, GameColor.Clear);
                if (s.Focused && s.focusColor.a > 0) into.Add(new UiBox(r, s.focusColor, Border(unit)));
                break;
        }
    }

    private static Rectangle Around(Entity e, Vector2 size, float unit, Projection projection)
    {
        var c = projection.Apply(new Vector2(e.Position.X, e.Position.Y));
        var s = size * unit;
        return new Rectangle(MathF.Round(c.X - s.X / 2), MathF.Round(c.Y - s.Y / 2), MathF.Round(s.X), MathF.Round(s.Y));
    }

    private static GameColor Fill(UiControl c, GameColor color, GameColor pressed, GameColor focused) =>
        Usable(c, c.Pressed ? pressed : c.Focused && focused.a > 0 ? focused : color);

    private static GameColor Usable(UiControl c, GameColor color) => c.Interactable ? color : color.WithAlpha(color.a * 0.5f);

    private static float Border(float unit) => Math.Max(1, MathF.Round(unit));

    private static void Add(List<UiBox> into, Rectangle rect, GameColor fill, float unit, GameColor border)
    {
        if (fill.a > 0) into.Add(new UiBox(rect, fill));
        if (border.a > 0) into.Add(new UiBox(rect, border, Border(unit)));
    }
}
