using System.Numerics;
using Catchfire.Platform.Input;
using Raylib_cs;
using GameMouse = Catchfire.Platform.Input.MouseButton;

namespace Catchfire.Host.Input;

/// <summary>raylib's keyboard, mouse and touch state for this frame, as <see cref="IRawInput"/>.</summary>
public sealed class RaylibInput : IRawInput
{
    private readonly HashSet<KeyboardKey> pressed = new();

    /// <summary>Reads the keys pressed since the last frame (raylib's queue keeps quick taps that are already up again).</summary>
    public void Poll()
    {
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public bool IsKeyDown(Key key)
    {
        foreach (var k in KeyMap.Raylib(key))
            if (Raylib.IsKeyDown(k)) return true;
        return false;
    }

    public bool WasKeyPressed(Key key)
    {
        foreach (var k in KeyMap.Raylib(key))
            if (pressed.Contains(k)) return true;
        return false;
    }

    /// <summary>Pressed this frame (raylib's edge), for the program's own keys.</summary>
    public bool Pressed(KeyboardKey key) => pressed.Contains(key) || Raylib.IsKeyPressed(key);

    public bool IsMouseDown(GameMouse button) => Raylib.IsMouseButtonDown(KeyMap.Raylib(button));
    public Vector2 Mouse => Raylib.GetMousePosition();

    // On the desktop raylib reports no touch points of its own (the mouse is already finger 0).
    public int TouchCount => Raylib.GetTouchPointCount();
    public (int id, Vector2 position) Touch(int index) => (Raylib.GetTouchPointId(index), Raylib.GetTouchPosition(index));

    public GamepadState Gamepad
    {
        get
        {
            for (var g = 0; g < 4; g++)
            {
                if (!Raylib.IsGamepadAvailable(g)) continue;
                bool Down(GamepadButton b) => Raylib.IsGamepadButtonDown(g, b);
                return new GamepadState(true, Down(GamepadButton.RightFaceDown),
                    Down(GamepadButton.LeftFaceUp), Down(GamepadButton.LeftFaceDown), Down(GamepadButton.LeftFaceLeft), Down(GamepadButton.LeftFaceRight),
                    new Vector2(Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftY)));
            }
            return GamepadState.None;
        }
    }
}
