using System.Numerics;

namespace Catchfire.Platform.Input;

/// <summary>
/// Turns a gamepad into the input the game already knows. The south button is the space key on
/// both control schemes. On pc the d-pad and the left stick are the arrow keys. On tablet the
/// stick (or the d-pad) drives a finger of its own: it lands on the left half of the window when
/// the stick leaves its dead zone, follows the stick up to the move pad's reach, and lifts when
/// the stick comes back, so the move pad reads it like a thumb.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>Finger id of the stick's touch, clear of the mouse (0) and real touches (1 and up, small numbers).</summary>
    public const int StickFinger = 1000;

    /// <summary>Stick travel ignored around the centre.</summary>
    public const float DeadZone = 0.25f;

    /// <summary>Stick travel along an axis that counts as an arrow key on pc.</summary>
    public const float ArrowThreshold = 0.5f;

    // The move pad's reach at 360 pixels of height; it grows by whole multiples like the pad's.
    private const float PadReach = 30f;

    private readonly bool tablet;
    private Vector2? landed;

    public GamepadMapper(bool tablet) => this.tablet = tablet;

    /// <summary>The keys the pad holds this frame.</summary>
    public KeySet Keys { get; private set; }

    /// <summary>Reads one poll: sets <see cref="Keys"/> and appends the stick finger's touch events (window pixels, origin bottom-left).</summary>
    public void Update(GamepadState pad, int width, int height, List<InputEvent> into)
    {
        var keys = new KeySet();
        var stick = pad.connected ? Stick(pad) : Vector2.Zero;
        if (pad.connected)
        {
            keys.Set(Key.Space, pad.south);
            if (!tablet)
            {
                keys.Set(Key.Up, pad.up || stick.Y > ArrowThreshold);
                keys.Set(Key.Down, pad.down || stick.Y < -ArrowThreshold);
                keys.Set(Key.Left, pad.left || stick.X < -ArrowThreshold);
                keys.Set(Key.Right, pad.right || stick.X > ArrowThreshold);
            }
        }
        Keys = keys;
        if (tablet) Touch(stick, width, height, into);
    }

    // The stick with y up, d-pad directions added, inside the unit circle; zero in the dead zone.
    private static Vector2 Stick(GamepadState pad)
    {
        var v = new Vector2(pad.stick.X, -pad.stick.Y);
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;
        v += new Vector2((pad.right ? 1 : 0) - (pad.left ? 1 : 0), (pad.up ? 1 : 0) - (pad.down ? 1 : 0));
        var length = v.Length();
        if (length <= DeadZone) return Vector2.Zero;
        return length > 1 ? v / length : v;
    }

    private void Touch(Vector2 stick, int width, int height, List<InputEvent> into)
    {
        if (stick == Vector2.Zero)
        {
            if (landed is { } last) into.Add(InputEvent.TouchAt(StickFinger, TouchPhase.Ended, last.X, last.Y));
            landed = null;
            return;
        }
        var reach = PadReach * Math.Max(1, height / 360);
        // A quarter across and a third up: well inside the left half, with room all round for the reach.
        var anchor = new Vector2(MathF.Floor(width / 4f), MathF.Floor(height / 3f));
        if (landed is null)
        {
            into.Add(InputEvent.TouchAt(StickFinger, TouchPhase.Began, anchor.X, anchor.Y));
            landed = anchor;
            return; // the pad settles on the landing frame and reads the stick from the next one
        }
        var at = anchor + stick * reach;
        if (at != landed) into.Add(InputEvent.TouchAt(StickFinger, TouchPhase.Moved, at.X, at.Y));
        landed = at;
    }
}
