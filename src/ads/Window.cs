using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Ads;

/// <summary>
/// A window over the game, such as the ad offer's: opening it raises <see cref="OnOpen"/>, sets
/// the animation's "active" and mutes the user's input until it closes; its controls (scene
/// data) close it.
/// </summary>
public sealed class Window : Behaviour
{
    public Animator? animator;
    public ControllerUser? controllerUser;
    public SceneEvent OnOpen = new();
    public SceneEvent OnClose = new();

    public void Open()
    {
        OnOpen.Invoke();
        animator?.SetBool("active", true);
        controllerUser?.DisableInput();
    }

    public void Close()
    {
        OnClose.Invoke();
        animator?.SetBool("active", false);
        controllerUser?.EnableInput();
    }
}
