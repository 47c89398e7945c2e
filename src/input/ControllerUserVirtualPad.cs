/*
 * Copies the stick offset and the button flag into the controller whenever ControllerUser calls
 * UpdateInput, which it does off pc while input is not muted. On pc, Awake hides both pads and
 * drops the controller, so UpdateInput returns at once.
 */
using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Input;

/// <summary>The touch-pad source: the move pad's stick and the shot pad's button into the controller.</summary>
public sealed class ControllerUserVirtualPad : Behaviour
{
    public static ControllerUserVirtualPad? instance;

    /// <summary>The player's controller; emptied on pc so this source never writes.</summary>
    public Controller? controller;
    public MovePad movePad = null!;
    public ShotPad shotPad = null!;

    protected override void Awake()
    {
        instance = this;
        if (GameManager.platform != GameManager.Platform.pc) return;
        movePad.Entity.SetActive(false);
        shotPad.Entity.SetActive(false);
        controller = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UpdateInput()
    {
        if (controller is null) return;
        controller.InputAxis(Controller.AxisName.lsAxis, movePad.GetAxis());
        controller.InputButton(Controller.ButtonName.space, shotPad.GetPad());
    }

    public void EnablePads()
    {
        if (GameManager.platform != GameManager.Platform.tablet) return;
        movePad.Entity.SetActive(true);
        shotPad.Entity.SetActive(true);
    }

    /// <summary>
    /// A hidden pad gets no Update and keeps its last value until its OnEnable clears it, so after
    /// EnablePads a finger still resting on the screen must land anew to take the stick.
    /// </summary>
    public void DisablePads()
    {
        if (GameManager.platform != GameManager.Platform.tablet) return;
        movePad.Entity.SetActive(false);
        shotPad.Entity.SetActive(false);
    }
}
