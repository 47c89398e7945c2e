using System.Numerics;

namespace Catchfire.Platform.Input;

/// <summary>One gamepad as polled: its south face button, d-pad and left stick (y down, as gamepads report it).</summary>
public readonly record struct GamepadState(bool connected, bool south, bool up, bool down, bool left, bool right, Vector2 stick)
{
    public static readonly GamepadState None = default;
}
