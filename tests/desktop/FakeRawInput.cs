/*
 * Stands in for a window's input, so tests can set keys, mouse, touches and gamepad and have them
 * read back through IRawInput. Nothing clears itself between polls: whatever a test sets stays
 * until the test removes it.
 */
using System.Numerics;
using Catchfire.Host.Input;
using Catchfire.Platform.Input;

namespace Catchfire.Tests.Desktop;

/// <summary>Platform input set by hand: what a window would report at one poll (origin top-left).</summary>
public sealed class FakeRawInput : IRawInput
{
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public HashSet<Key> Down { get; } = new();
    public HashSet<Key> Tapped { get; } = new();
    public HashSet<MouseButton> Buttons { get; } = new();
    public Vector2 Mouse { get; set; }
    public List<(int id, Vector2 position)> Touches { get; } = new();
    public GamepadState Gamepad { get; set; } = GamepadState.None;

    public bool IsKeyDown(Key key) => Down.Contains(key);
    /// <summary>
    /// Tapped is for a key pressed and let go between two polls: it counts as pressed here while
    /// IsKeyDown stays false. A key in Down counts as pressed at every poll, not just the first.
    /// </summary>
    public bool WasKeyPressed(Key key) => Down.Contains(key) || Tapped.Contains(key);
    public bool IsMouseDown(MouseButton button) => Buttons.Contains(button);
    public int TouchCount => Touches.Count;
    public (int id, Vector2 position) Touch(int index) => Touches[index];
}
