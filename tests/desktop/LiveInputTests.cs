/*
 * Feeds LiveInput from a FakeRawInput and compares the events that come out, poll by poll and
 * mostly in exact order. LiveInput remembers what it reported before and gives only the
 * differences, so an unchanged state yields an empty list. The first poll also reports the window
 * size and the pointer, so a test that compares whole lists later spends one poll on those first.
 */
using System.Numerics;
using Catchfire.Host.Input;
using Catchfire.Platform.Input;

namespace Catchfire.Tests.Desktop;

public class LiveInputTests
{
    private static List<InputEvent> Poll(LiveInput live, FakeRawInput raw)
    {
        var events = new List<InputEvent>();
        live.Collect(raw, events);
        // A tap counts for one poll only, so it is cleared here as soon as it has been collected.
        // Down, Buttons and Touches describe what is held and stay until the test changes them.
        raw.Tapped.Clear();
        return events;
    }

    [Fact]
    public void The_mouse_is_finger_0_in_window_pixels_from_the_bottom_left()
    {
        var raw = new FakeRawInput { Mouse = new Vector2(100, 20) };
        var live = new LiveInput();
        // The raw position counts from the top: y 20 in a window 720 high becomes 720 − 20 = 700.
        Assert.Equal(new[] { InputEvent.ScreenSize(1280, 720), InputEvent.PointerAt(100, 700) }, Poll(live, raw));

        raw.Buttons.Add(MouseButton.Left);
        // The left button is reported twice, as a mouse button and as a finger, and the mouse
        // event comes first.
        Assert.Equal(new[] { InputEvent.MouseDown(MouseButton.Left), InputEvent.TouchAt(LiveInput.MouseFinger, TouchPhase.Began, 100, 700) }, Poll(live, raw));

        raw.Mouse = new Vector2(130, 60);
        Assert.Equal(new[] { InputEvent.PointerAt(130, 660), InputEvent.TouchAt(LiveInput.MouseFinger, TouchPhase.Moved, 130, 660) }, Poll(live, raw));
        Assert.Empty(Poll(live, raw)); // held still: nothing new

        raw.Buttons.Clear();
        Assert.Equal(new[] { InputEvent.MouseUp(MouseButton.Left), InputEvent.TouchAt(LiveInput.MouseFinger, TouchPhase.Ended, 130, 660) }, Poll(live, raw));

        // Moving without the button is only the pointer, never a finger; the right button is no finger either.
        raw.Mouse = new Vector2(10, 10);
        raw.Buttons.Add(MouseButton.Right);
        Assert.Equal(new[] { InputEvent.PointerAt(10, 710), InputEvent.MouseDown(MouseButton.Right) }, Poll(live, raw));
    }

    [Fact]
    public void Real_touches_follow_the_mouse_as_fingers_1_and_up_and_end_when_they_are_gone()
    {
        var raw = new FakeRawInput();
        var live = new LiveInput();
        Poll(live, raw);
        raw.Touches.Add((0, new Vector2(50, 100)));
        raw.Touches.Add((3, new Vector2(60, 120)));
        // Raw touch ids move up by one because finger 0 is the mouse: raw 0 becomes 1 and raw 3
        // becomes 4.
        Assert.Equal(new[] { InputEvent.TouchAt(1, TouchPhase.Began, 50, 620), InputEvent.TouchAt(4, TouchPhase.Began, 60, 600) }, Poll(live, raw));
        raw.Touches.RemoveAt(0);
        // The remaining touch now sits at index 0 but keeps its raw id 3, so fingers have to be
        // matched by id and not by place in the list. The one that vanished ends after the moves,
        // at its last known position (50, 620).
        raw.Touches[0] = (3, new Vector2(70, 120));
        Assert.Equal(new[] { InputEvent.TouchAt(4, TouchPhase.Moved, 70, 600), InputEvent.TouchAt(1, TouchPhase.Ended, 50, 620) }, Poll(live, raw));
    }

    [Theory]
    [InlineData(false, Key.Escape, false)]
    [InlineData(false, Key.F11, false)]
    [InlineData(false, Key.Space, true)]
    [InlineData(true, Key.Escape, true)]  // the pause menu's input: Escape is its back key
    [InlineData(true, Key.F11, false)]
    public void The_programs_own_keys_stay_away_from_the_game(bool withEscape, Key key, bool delivered)
    {
        var raw = new FakeRawInput();
        var live = new LiveInput(withEscape: withEscape);
        Poll(live, raw);
        raw.Down.Add(key);
        Assert.Equal(delivered, Poll(live, raw).Contains(InputEvent.KeyDown(key)));
    }

    [Fact]
    public void A_key_tapped_between_two_polls_is_held_for_one_frame_and_a_second_tap_waits_for_the_next()
    {
        var raw = new FakeRawInput();
        var live = new LiveInput();
        Poll(live, raw);
        // The key is in Tapped but not in Down, as if it were already up again by the time of the
        // poll. LiveInput has to supply the release itself, one poll after the press.
        raw.Tapped.Add(Key.Space);
        Assert.Equal(new[] { InputEvent.KeyDown(Key.Space) }, Poll(live, raw));
        // This tap comes while the first press is still open. The poll must give that press its
        // KeyUp, so the second tap is kept: its KeyDown comes one poll later and its KeyUp the
        // poll after that.
        raw.Tapped.Add(Key.Space);
        Assert.Equal(new[] { InputEvent.KeyUp(Key.Space) }, Poll(live, raw));
        Assert.Equal(new[] { InputEvent.KeyDown(Key.Space) }, Poll(live, raw));
        Assert.Equal(new[] { InputEvent.KeyUp(Key.Space) }, Poll(live, raw));
        Assert.Empty(Poll(live, raw));
    }

    [Fact]
    public void A_tap_of_a_key_held_back_stays_away_from_the_game()
    {
        var raw = new FakeRawInput();
        var live = new LiveInput();
        Poll(live, raw);
        live.HoldBack(Key.Enter); // the Enter of an Alt+Enter, already let go
        raw.Tapped.Add(Key.Enter);
        Assert.Empty(Poll(live, raw));
    }

    [Theory]
    [InlineData(Key.A, Key.Left)]       // the bound key plays the game's key
    [InlineData(Key.Left, Key.None)]    // the arrow it replaced plays nothing
    [InlineData(Key.Z, Key.Space)]
    [InlineData(Key.Space, Key.None)]
    [InlineData(Key.B, Key.B)]          // other keys arrive as themselves
    [InlineData(Key.Right, Key.Right)]
    public void Bound_keys_arrive_as_the_game_keys_they_play(Key pressed, Key arrives)
    {
        var bindings = new KeyBindings();
        // Neither A nor Z belonged to an action, so there is no swap: the left arrow and Space are
        // left playing nothing.
        bindings.Bind(Key.Left, Key.A);
        bindings.Bind(Key.Space, Key.Z);
        var raw = new FakeRawInput();
        var live = new LiveInput(bindings: bindings);
        Poll(live, raw);
        raw.Down.Add(pressed);
        Assert.Equal(arrives == Key.None ? Array.Empty<InputEvent>() : new[] { InputEvent.KeyDown(arrives) }, Poll(live, raw));
    }

    [Fact]
    public void The_scaling_arrives_when_it_changes()
    {
        var raw = new FakeRawInput();
        var live = new LiveInput();
        Poll(live, raw); // the default fit is the input's own default: nothing to say
        live.PixelPerfect = true;
        Assert.Equal(new[] { InputEvent.Scaling(true) }, Poll(live, raw));
        Assert.Empty(Poll(live, raw));
        live.PixelPerfect = false;
        Assert.Equal(new[] { InputEvent.Scaling(false) }, Poll(live, raw));
    }

    [Fact]
    public void What_went_down_while_the_game_was_away_waits_until_it_is_released()
    {
        var raw = new FakeRawInput();
        var live = new LiveInput();
        raw.Down.Add(Key.Right);
        Assert.Contains(InputEvent.KeyDown(Key.Right), Poll(live, raw)); // held before the pause: stays held

        raw.Down.Add(Key.Enter); // the Enter that closed the menu, and a click
        raw.Buttons.Add(MouseButton.Left);
        // Right has been delivered by now, while Enter and the left button are new. Only the new
        // ones are held back; a KeyUp for Right would stop a player who kept it down through the
        // pause.
        live.HoldBackPressed(raw);
        var events = Poll(live, raw);
        // Touch is checked as well because the left button would also start finger 0.
        Assert.DoesNotContain(events, e => e.kind is InputEventKind.KeyDown or InputEventKind.MouseDown || e.kind == InputEventKind.Touch);
        Assert.DoesNotContain(InputEvent.KeyUp(Key.Right), events);

        raw.Down.Remove(Key.Enter);
        raw.Buttons.Clear();
        // The game was not told of these presses, so their release is silent too. The release also
        // lifts the hold, and the next Enter arrives as usual.
        Assert.Empty(Poll(live, raw));
        raw.Down.Add(Key.Enter);
        Assert.Equal(new[] { InputEvent.KeyDown(Key.Enter) }, Poll(live, raw));
    }

    [Fact]
    public void A_gamepad_on_pc_is_the_arrow_keys_and_space()
    {
        var raw = new FakeRawInput();
        var live = new LiveInput(new GamepadMapper(tablet: false));
        Poll(live, raw);
        raw.Gamepad = new GamepadState(true, south: true, up: false, down: true, left: false, right: false, stick: Vector2.Zero);
        // The order is part of the check: Space, from south, comes before the direction.
        Assert.Equal(new[] { InputEvent.KeyDown(Key.Space), InputEvent.KeyDown(Key.Down) }, Poll(live, raw));
    }
}
