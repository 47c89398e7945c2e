using System.Numerics;
using Catchfire.Platform.Input;
using Raylib_cs;
using GameMouse = Catchfire.Platform.Input.MouseButton;

namespace Catchfire.Host.Input;

/// <summary>raylib's keyboard, mouse and touch state for this frame, as <see cref="IRawInput"/>.</summary>
public sealed class RaylibInput : IRawInput
{
    private readonly List<KeyboardKey> pressed = new();
    private bool altWasDown;

    /// <summary>Reads the keys pressed since the last frame, in order (raylib's queue keeps quick taps that are already up again).</summary>
    public void Poll()
    {
        altWasDown = AltDown;
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
        PadPressed = 0;
        for (var g = 0; g < 4 && PadPressed == 0; g++)
        {
            if (!Raylib.IsGamepadAvailable(g)) continue;
            for (var b = 1; b <= (int)GamepadButton.RightThumb; b++)
                if (Raylib.IsGamepadButtonPressed(g, (GamepadButton)b)) { PadPressed = b; break; }
            break; // the first connected pad is the one played
        }
    }

    /// <summary>The gamepad button that shoots (raylib's numbering); the game sees it as the south button.</summary>
    public int ShootButton { get; set; } = PadButtons.DefaultShoot;

    /// <summary>A button of the played gamepad that went down in this frame (raylib's numbering), or 0.</summary>
    public int PadPressed { get; private set; }

    private static bool AltDown => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>
    /// Enter (either one) pressed this frame with Alt: Alt held now, held at the last poll, or
    /// pressed before Enter since then, so a quick Alt+Enter that is already let go still counts.
    /// </summary>
    public bool AltEnterPressed
    {
        get
        {
            var enter = pressed.FindIndex(k => k is KeyboardKey.Enter or KeyboardKey.KpEnter);
            if (enter < 0) return false;
            if (AltDown || altWasDown) return true;
            var alt = pressed.FindIndex(k => k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt);
            return alt >= 0 && alt < enter;
        }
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
                return new GamepadState(true, Down((GamepadButton)ShootButton),
                    Down(GamepadButton.LeftFaceUp), Down(GamepadButton.LeftFaceDown), Down(GamepadButton.LeftFaceLeft), Down(GamepadButton.LeftFaceRight),
                    new Vector2(Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftY)));
            }
            return GamepadState.None;
        }
    }
}
