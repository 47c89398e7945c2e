using System.Numerics;
using Catchfire.Platform.Input;

namespace Catchfire.Host.Input;

/// <summary>
/// The platform's input as polled once per frame, in the platform's own window coordinates
/// (origin top-left, y down). The window reads raylib through it; tests feed it by hand.
/// </summary>
public interface IRawInput
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsKeyDown(Key key);

    /// <summary>Went down since the last poll (also when it came up again before the poll).</summary>
    bool WasKeyPressed(Key key);

    bool IsMouseDown(MouseButton button);
    Vector2 Mouse { get; }

    /// <summary>Real touch points (not the mouse): platform id and position.</summary>
    int TouchCount { get; }
    (int id, Vector2 position) Touch(int index);

    /// <summary>The first connected gamepad, or <see cref="GamepadState.None"/>.</summary>
    GamepadState Gamepad { get; }
}
