using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Input;

namespace Catchfire.Input;

/// <summary>The keyboard source: space and the arrow keys into the controller (down wins over up, left over right).</summary>
public sealed class ControllerUserKeyBoard : Behaviour
{
    public static ControllerUserKeyBoard? instance;

    public Controller? controller;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void UpdateInput()
    {
        if (controller is null) return;
        var keys = World.Input;
        controller.InputButton(Controller.ButtonName.space, keys.GetKey(Key.Space));
        var y = keys.GetKey(Key.Down) ? -1 : keys.GetKey(Key.Up) ? 1 : 0;
        var x = keys.GetKey(Key.Left) ? -1 : keys.GetKey(Key.Right) ? 1 : 0;
        controller.InputAxis(Controller.AxisName.lsAxis, new Vector2(x, y));
    }
}
