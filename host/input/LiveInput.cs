using System.Numerics;
using Catchfire.Platform.Input;

namespace Catchfire.Host.Input;

/// <summary>
/// Turns each frame's polled platform input into the game's input events: keys and mouse buttons
/// that changed, the pointer when it moved, the mouse as finger 0 (button down = began, drag =
/// moved, up = ended), real touch points as fingers 1 and up, and the window size when it changed.
/// Positions become window pixels with the origin at the bottom-left. Keys the program keeps for
/// itself (Escape, F11) never reach the game (the pause menu's input has Escape, its back key),
/// and keys can be held back until they are released. A key pressed and released between two
/// polls still arrives as a press: down in this frame, up in the next, so the game sees it held
/// for a frame. With <see cref="KeyBindings"/>, the bound keys arrive as the game keys they play.
/// A gamepad comes in through a <see cref="GamepadMapper"/> as keys and a finger of its own. The
/// window's scaling (<see cref="PixelPerfect"/>) arrives as an event when it changes.
/// </summary>
public sealed class LiveInput
{
    private readonly GamepadMapper? gamepad;

    private readonly KeyBindings? bindings;

    /// <param name="withEscape">Pass Escape on as well (the pause menu's input).</param>
    /// <param name="bindings">The keys that play the game's keys; null for the keys as they are (the menu's input).</param>
    public LiveInput(GamepadMapper? gamepad = null, bool withEscape = false, KeyBindings? bindings = null)
    {
        this.gamepad = gamepad;
        this.bindings = bindings;
        keys = withEscape ? MenuKeys : GameKeys;
    }

    /// <summary>Whole-number scales only; a change arrives as an event at the next <see cref="Collect"/>.</summary>
    public bool PixelPerfect { get; set; }

    /// <summary>Finger id of the mouse acting as a touch.</summary>
    public const int MouseFinger = 0;

    private static readonly Key[] GameKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.F11)).ToArray();
    private static readonly Key[] MenuKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.F11)).ToArray();
    private readonly Key[] keys;
    private static readonly MouseButton[] Buttons = Enum.GetValues<MouseButton>();

    private KeySet delivered, held, tappedDown, tapQueued;
    private bool pixelPerfectSent;
    private readonly bool[] mouseDelivered = new bool[Buttons.Length];
    private readonly bool[] mouseHeld = new bool[Buttons.Length];
    private readonly Dictionary<int, Vector2> touches = new();
    private readonly HashSet<int> seen = new();
    private Vector2? pointer;
    private bool mouseTouching;
    private int width = -1, height = -1;

    /// <summary>
    /// Appends the events of this frame. Call once per frame that the game runs; while the game is
    /// paused, don't, and the changes in between arrive together at the next call.
    /// </summary>
    public void Collect(IRawInput raw, List<InputEvent> into)
    {
        if (raw.ScreenWidth != width || raw.ScreenHeight != height)
        {
            width = raw.ScreenWidth;
            height = raw.ScreenHeight;
            into.Add(InputEvent.ScreenSize(width, height));
        }
        if (PixelPerfect != pixelPerfectSent)
        {
            pixelPerfectSent = PixelPerfect;
            into.Add(InputEvent.Scaling(PixelPerfect));
        }

        var p = Flip(raw.Mouse);
        var moved = pointer != p;
        if (moved)
        {
            pointer = p;
            into.Add(InputEvent.PointerAt(p.X, p.Y));
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            var down = raw.IsMouseDown(b);
            if (mouseHeld[i] && !down) mouseHeld[i] = false;
            down &= !mouseHeld[i];
            if (down == mouseDelivered[i]) continue;
            mouseDelivered[i] = down;
            into.Add(down ? InputEvent.MouseDown(b) : InputEvent.MouseUp(b));
        }

        var left = mouseDelivered[(int)MouseButton.Left];
        if (left && !mouseTouching) into.Add(InputEvent.TouchAt(MouseFinger, TouchPhase.Began, p.X, p.Y));
        else if (!left && mouseTouching) into.Add(InputEvent.TouchAt(MouseFinger, TouchPhase.Ended, p.X, p.Y));
        else if (left && moved) into.Add(InputEvent.TouchAt(MouseFinger, TouchPhase.Moved, p.X, p.Y));
        mouseTouching = left;

        CollectTouches(raw, into);
        gamepad?.Update(raw.Gamepad, width, height, into);
        var padKeys = gamepad?.Keys ?? default;

        foreach (var k in keys)
        {
            var source = bindings?.Source(k) ?? k;
            var down = (source != Key.None && raw.IsKeyDown(source)) || padKeys.Contains(k);
            var heldBack = held.Contains(k);
            if (heldBack && !down) held.Set(k, false);
            var tapped = source != Key.None && raw.WasKeyPressed(source) && !down && !heldBack;
            down &= !held.Contains(k);
            if (tappedDown.Contains(k))
            {
                // A tap is held for one frame; one more tap in that frame waits for the frame after the release.
                tappedDown.Set(k, false);
                if (down) continue;
                delivered.Set(k, false);
                into.Add(InputEvent.KeyUp(k));
                tapQueued.Set(k, tapped);
                continue;
            }
            if (tapQueued.Contains(k))
            {
                tapQueued.Set(k, false);
                tapped |= !down;
            }
            if (down != delivered.Contains(k))
            {
                delivered.Set(k, down);
                into.Add(down ? InputEvent.KeyDown(k) : InputEvent.KeyUp(k));
            }
            else if (tapped && !delivered.Contains(k))
            {
                // Down and up again between two polls: the game sees it held for this frame.
                delivered.Set(k, true);
                tappedDown.Set(k, true);
                into.Add(InputEvent.KeyDown(k));
            }
        }
    }

    private void CollectTouches(IRawInput raw, List<InputEvent> into)
    {
        seen.Clear();
        for (var i = 0; i < raw.TouchCount; i++)
        {
            var (id, position) = raw.Touch(i);
            var finger = id + 1;
            var at = Flip(position);
            seen.Add(finger);
            if (!touches.TryGetValue(finger, out var before)) into.Add(InputEvent.TouchAt(finger, TouchPhase.Began, at.X, at.Y));
            else if (before != at) into.Add(InputEvent.TouchAt(finger, TouchPhase.Moved, at.X, at.Y));
            touches[finger] = at;
        }
        foreach (var finger in touches.Keys.Where(f => !seen.Contains(f)).ToList())
        {
            var at = touches[finger];
            into.Add(InputEvent.TouchAt(finger, TouchPhase.Ended, at.X, at.Y));
            touches.Remove(finger);
        }
    }

    private Vector2 Flip(Vector2 topDown) => new(topDown.X, height - topDown.Y);

    /// <summary>
    /// Keeps every key and mouse button that went down while the game did not see it away from the
    /// game until it is released (the Enter that closed the pause menu must not also press a button
    /// in the game). Keys held since before stay held.
    /// </summary>
    public void HoldBackPressed(IRawInput raw)
    {
        foreach (var k in keys)
        {
            var source = bindings?.Source(k) ?? k;
            if (source != Key.None && raw.IsKeyDown(source) && !delivered.Contains(k)) held.Set(k, true);
        }
        for (var i = 0; i < Buttons.Length; i++)
            if (raw.IsMouseDown(Buttons[i]) && !mouseDelivered[i]) mouseHeld[i] = true;
    }

    /// <summary>Keeps one key away from the game until it is released (Enter of Alt+Enter).</summary>
    public void HoldBack(Key key) => held.Set(key, true);
}
