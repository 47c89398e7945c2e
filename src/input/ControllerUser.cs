using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Input;

/// <summary>
/// The switch between the user's input sources: runs the keyboard source on pc and the touch pads
/// on tablet each frame, unless user input is muted (an open window, a scripted sequence).
/// </summary>
public sealed class ControllerUser : Behaviour
{
    public static ControllerUser? instance;

    public bool ignoreUserInput;
    public ControllerUserKeyBoard controllerUserKeyBoard = null!;
    public ControllerUserVirtualPad controllerUserVirtualPad = null!;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (ignoreUserInput) return;
        if (GameManager.platform == GameManager.Platform.pc) controllerUserKeyBoard.UpdateInput();
        else controllerUserVirtualPad.UpdateInput();
    }

    public void EnableInput()
    {
        ignoreUserInput = false;
        controllerUserVirtualPad.EnablePads();
    }

    /// <summary>Mutes user input and releases the controller once, so a held button gives an up and walking stops.</summary>
    public void DisableInput()
    {
        ignoreUserInput = true;
        controllerUserKeyBoard.controller?.ResetInput();
        controllerUserVirtualPad.DisablePads();
    }
}
