using Raylib_cs;

namespace Catchfire.Host.Input;

/// <summary>The gamepad buttons that can shoot, by raylib's numbering, and the names the menu shows them by.</summary>
public static class PadButtons
{
    /// <summary>The shoot button when none is chosen: the south face button (A, or cross).</summary>
    public const int DefaultShoot = (int)GamepadButton.RightFaceDown;

    private static readonly Dictionary<int, string> names = new()
    {
        [(int)GamepadButton.RightFaceDown] = "South (A)",
        [(int)GamepadButton.RightFaceRight] = "East (B)",
        [(int)GamepadButton.RightFaceLeft] = "West (X)",
        [(int)GamepadButton.RightFaceUp] = "North (Y)",
        [(int)GamepadButton.LeftTrigger1] = "LB",
        [(int)GamepadButton.LeftTrigger2] = "LT",
        [(int)GamepadButton.RightTrigger1] = "RB",
        [(int)GamepadButton.RightTrigger2] = "RT",
        [(int)GamepadButton.MiddleLeft] = "Back",
        [(int)GamepadButton.MiddleRight] = "Start",
        [(int)GamepadButton.LeftThumb] = "L3",
        [(int)GamepadButton.RightThumb] = "R3",
    };

    /// <summary>True for a button that may shoot: any but the d-pad (it walks) and the system button.</summary>
    public static bool CanShoot(int button) => names.ContainsKey(button);

    public static string Name(int button) => names.TryGetValue(button, out var n) ? n : $"#{button}";

    /// <summary>Every name, for the font's glyphs.</summary>
    public static IEnumerable<string> Names => names.Values;
}
