using System.Numerics;
using Catchfire.Platform.Input;

namespace Catchfire.Platform.UI;

/// <summary>
/// A screen-space button centred on its entity (size in reference pixels). A click (press and
/// release inside), a touch that lifts inside, or Enter while it has keyboard focus fires
/// onClick. With holdKey set, the button also holds that key while a pointer or finger keeps it
/// pressed, as the on-screen shot button holds space.
/// </summary>
public sealed class Button : Component
{
    public Vector2 size = new(64, 16);
    public SceneEvent onClick = new();
    public bool interactable = true;
    public Key holdKey = Key.None;
    public Color color = new(0.15f, 0.15f, 0.2f, 0.85f);
    public Color pressedColor = new(0.35f, 0.35f, 0.45f, 0.95f);
    public Color focusColor = new(0.9f, 0.8f, 0.3f, 1f);
    public int order;

    /// <summary>Held down by the mouse or a finger this frame.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Has keyboard focus.</summary>
    public bool Focused { get; internal set; }

    internal int pressingFinger = int.MinValue; // finger id, or −1 for the mouse
    internal bool holdingKey;

    /// <summary>Whether a window point (origin bottom-left) lies on the button at the given scale.</summary>
    public bool Contains(Vector2 point, float scale)
    {
        var c = Entity.Position;
        var half = size * scale / 2;
        return point.X >= c.X - half.X && point.X <= c.X + half.X && point.Y >= c.Y - half.Y && point.Y <= c.Y + half.Y;
    }

    /// <summary>Fires the click as if the player had used the button.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }

    protected override void OnEnable() => World.Ui.Add(this);

    protected override void OnDisable()
    {
        Pressed = false;
        pressingFinger = int.MinValue;
        holdingKey = false;
        World.Ui.Remove(this);
    }
}
