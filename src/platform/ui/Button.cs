using System.Numerics;
using Catchfire.Platform.Input;

namespace Catchfire.Platform.UI;

/// <summary>
/// A screen-space button centred on its entity (size in reference pixels). A click (press and
/// release inside), a touch that lifts inside, or Enter while it has keyboard focus fires
/// onClick. With holdKey set, the button also holds that key while a pointer or finger keeps it
/// pressed, as the on-screen shot button holds space.
/// </summary>
public sealed class Button : UiControl
{
    public Vector2 size = new(64, 16);
    public SceneEvent onClick = new();
    public bool interactable = true;
    public Key holdKey = Key.None;
    public Color color = new(0.15f, 0.15f, 0.2f, 0.85f);
    public Color pressedColor = new(0.35f, 0.35f, 0.45f, 0.95f);
    public Color focusColor = new(0.9f, 0.8f, 0.3f, 1f);

    /// <summary>The fill while focused (and not pressed); transparent keeps <see cref="color"/>.</summary>
    public Color focusFillColor = Color.Clear;
    public int order;

    public override Vector2 Size => size;
    public override bool Interactable => interactable;

    /// <summary>Fires the click as if the player had used the button.</summary>
    public void Click()
    {
        if (interactable && IsActiveAndEnabled) onClick.Invoke();
    }

    internal override void Release(Vector2 point, float scale) => Click();
    internal override void Confirm() => Click();
}
