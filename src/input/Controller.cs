using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Input;

/// <summary>
/// The player's virtual pad: named buttons and axes. Sources write raw values; once per frame each
/// button turns its held flag into an edge-aware state, so readers can ask for "pressed this
/// frame" and "released this frame". Nothing is allocated after creation.
/// </summary>
public sealed class Controller : Behaviour
{
    public enum ButtonName { space = 0, end = 1 }

    public enum AxisName { lsAxis = 0, end = 1 }

    /// <summary>One button: the raw held flag and the state derived from it once per frame.</summary>
    public sealed class Button
    {
        public enum State { idle = 0, down = 1, pressing = 2, up = 3, end = 4 }

        /// <summary>The raw held flag, as a source last wrote it.</summary>
        public bool pressing;

        public State state { get; private set; } = State.idle;

        /// <summary>Advances the state from the held flag: down and up each last one frame.</summary>
        public void Update()
        {
            state = (state, pressing) switch
            {
                (State.idle, true) => State.down,
                (State.down, true) => State.pressing,
                (State.pressing, true) => State.pressing,
                (State.up, true) => State.pressing, // released and held again at once: no second down
                (State.down, false) => State.up,
                (State.pressing, false) => State.up,
                _ => State.idle,
            };
        }
    }

    /// <summary>One axis: the last value a source wrote, stored unchanged (no clamping, no dead zone).</summary>
    public sealed class Axis
    {
        public Vector2 axis;
    }

    [NotCopied] public Button[] buttons = new Button[(int)ButtonName.end];
    [NotCopied] public Axis[] axes = new Axis[(int)AxisName.end];

    protected override void Awake()
    {
        for (var i = 0; i < buttons.Length; i++) buttons[i] = new Button();
        for (var i = 0; i < axes.Length; i++) axes[i] = new Axis();
    }

    protected override void Update()
    {
        foreach (var b in buttons) b.Update();
    }

    public void InputAxis(AxisName axisName, Vector2 vector) => axes[(int)axisName].axis = vector;

    public Vector2 GetAxis(AxisName axisName) => axes[(int)axisName].axis;

    /// <summary>Sets the raw held flag; the state follows at the next per-frame update.</summary>
    public void InputButton(ButtonName buttonName, bool input) => buttons[(int)buttonName].pressing = input;

    public bool GetButton(ButtonName buttonName) => buttons[(int)buttonName].state is Button.State.down or Button.State.pressing;

    public bool GetButtonDown(ButtonName buttonName) => buttons[(int)buttonName].state == Button.State.down;

    public bool GetButtonUp(ButtonName buttonName) => buttons[(int)buttonName].state == Button.State.up;

    /// <summary>Releases space and zeroes the stick; the button's state follows on the next update.</summary>
    public void ResetInput()
    {
        buttons[(int)ButtonName.space].pressing = false;
        axes[(int)AxisName.lsAxis].axis = Vector2.Zero;
    }
}
