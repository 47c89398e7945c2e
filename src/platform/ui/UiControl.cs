using System.Numerics;

namespace Catchfire.Platform.UI;

/// <summary>
/// A screen-space control that <see cref="UiSystem"/> presses, focuses and confirms, centred on
/// its entity: a <see cref="Button"/> or a <see cref="Slider"/>. It joins the UI system while it
/// is enabled on an active entity.
/// </summary>
public abstract class UiControl : Component
{
    /// <summary>Held down by the mouse or a finger this frame.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Has keyboard focus.</summary>
    public bool Focused { get; internal set; }

    internal int pressingFinger = int.MinValue; // finger id, or −1 for the mouse

    /// <summary>The control's size in reference pixels.</summary>
    public abstract Vector2 Size { get; }

    /// <summary>Whether the player can use the control now.</summary>
    public abstract bool Interactable { get; }

    /// <summary>Whether a window point (origin bottom-left) lies on the control at the given scale.</summary>
    public bool Contains(Vector2 point, float scale)
    {
        var c = Entity.Position;
        var half = Size * scale / 2;
        return point.X >= c.X - half.X && point.X <= c.X + half.X && point.Y >= c.Y - half.Y && point.Y <= c.Y + half.Y;
    }

    /// <summary>
    /// Gives this control the keyboard focus (Enter then uses it), also while it is still
    /// switched off: it is focused once it is enabled. For scene events, such as a window that
    /// focuses its main control as it opens.
    /// </summary>
    public void TakeFocus() => World.Ui.Focus(this);

    /// <summary>A click or a lifted touch inside the control, at this window point.</summary>
    internal abstract void Release(Vector2 point, float scale);

    /// <summary>Enter (or Space where it confirms) while the control has focus.</summary>
    internal abstract void Confirm();

    /// <summary>Left (−1) or Right (+1) while the control has focus; false when the control takes no steps, so the keys move focus instead.</summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>The pointer or finger let go of the control (released elsewhere, or the control went away).</summary>
    internal void LetGo()
    {
        Pressed = false;
        pressingFinger = int.MinValue;
    }

    protected override void OnEnable() => World.Ui.Add(this);

    protected override void OnDisable()
    {
        LetGo();
        World.Ui.Remove(this);
    }
}
