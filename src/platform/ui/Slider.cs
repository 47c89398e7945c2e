using System.Numerics;
using Catchfire.Platform.Content;

namespace Catchfire.Platform.UI;

/// <summary>
/// A screen-space value control centred on its entity (size in reference pixels): a value from
/// minValue to maxValue in whole steps. While it has focus, Left and Right step it down and up
/// and Enter steps it up; a click or a touch that lifts inside steps it down on its left half and
/// up on its right half. With wrap, stepping past an end comes round to the other, which makes a
/// choice among a few values (on and off: 0 to 1 in steps of 1). onValueChanged fires after
/// every change the player makes; its listeners read <see cref="value"/>.
/// </summary>
public sealed class Slider : UiControl, IContentValidation
{
    public Vector2 size = new(64, 16);
    public float value;
    public float minValue;
    public float maxValue = 1;
    public float step = 0.1f;
    public bool wrap;
    public SceneEvent onValueChanged = new();
    public bool interactable = true;
    public Color color = new(0.15f, 0.15f, 0.2f, 0.85f);
    public Color pressedColor = new(0.35f, 0.35f, 0.45f, 0.95f);
    public Color focusColor = new(0.9f, 0.8f, 0.3f, 1f);

    /// <summary>The fill while focused (and not pressed); transparent keeps <see cref="color"/>.</summary>
    public Color focusFillColor = Color.Clear;

    /// <summary>Drawn over the part from the left edge up to the value; transparent draws no fill (a choice of values).</summary>
    public Color fillColor = new(0.3f, 0.3f, 0.4f, 0.95f);
    public int order;

    public override Vector2 Size => size;
    public override bool Interactable => interactable;

    /// <summary>Where the value lies between minValue (0) and maxValue (1).</summary>
    public float Fraction => maxValue > minValue ? Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1) : 0;

    /// <summary>
    /// Moves the value by whole steps as the player does: onto the step grid from minValue, held
    /// at the ends (or round to the other end with wrap), then onValueChanged when it changed.
    /// </summary>
    public void StepBy(int steps)
    {
        if (!interactable || !IsActiveAndEnabled || steps == 0 || step <= 0 || maxValue <= minValue) return;
        var last = (int)MathF.Round((maxValue - minValue) / step);
        var at = (int)MathF.Round((value - minValue) / step) + steps;
        if (wrap) at = ((at % (last + 1)) + last + 1) % (last + 1);
        else at = Math.Clamp(at, 0, last);
        var next = Math.Min(maxValue, minValue + at * step);
        if (next == value) return;
        value = next;
        onValueChanged.Invoke();
    }

    internal override void Release(Vector2 point, float scale) => StepBy(point.X < Entity.Position.X ? -1 : 1);
    internal override void Confirm() => StepBy(1);

    internal override bool Step(int direction)
    {
        StepBy(direction);
        return true;
    }

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (maxValue <= minValue) ctx.Error(nameof(maxValue), $"Slider.maxValue must be above minValue ({minValue}), found {maxValue}");
        if (step <= 0) ctx.Error(nameof(step), $"Slider.step must be above 0, found {step}");
        if (size.X < 0 || size.Y < 0) ctx.Error(nameof(size), $"Slider.size must be 0 or more on both axes, found [{size.X}, {size.Y}]");
    }
}
