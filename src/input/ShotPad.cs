using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Input;

namespace Catchfire.Input;

/// <summary>
/// The on-screen shot button. It reports whether the space key is held; on touch screens an
/// on-screen button on this entity holds space while it is pressed.
/// </summary>
public sealed class ShotPad : Behaviour
{
    public Animator animator = null!;
    private bool pressed;

    public bool GetPad() => pressed;

    protected override void OnEnable() => pressed = false;

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Space)) animator.SetTrigger("Press");
        pressed = World.Input.GetKey(Key.Space);
    }
}
