/*
 * Checks how player input travels from raw events to the controller, by keyboard, touch pad and
 * gamepad. A Rig builds a small world from the scene text, and its Frame pushes events into the
 * input state, steps the world once and closes the frame. Touch tests mostly read the pad's own
 * axis, one stage before the controller that the active source writes to. GameManager.platform and
 * ControllerUser.instance are static, so a test reads them for the rig it built last.
 * GamepadMapper is tried alone first, then its touch events are fed through a rig.
 */
using System.Numerics;
using Catchfire.Flow;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Tests.Support;
using State = Catchfire.Input.Controller.Button.State;

namespace Catchfire.Tests.Input;

/// <summary>The player's controller fed by the keyboard (pc) or the touch pads (tablet).</summary>
[Collection(WorldCollection.Name)]
public class InputRoutingTests
{
    /// <summary>The player's controller with both sources and the pads (the window's tests feed it too).</summary>
    internal const string RigYaml = """
        scene:
          - { name: Game, components: [ GameManager ] }
          - { name: Player, tag: Player, components: [ Controller ] }
          - name: Input
            components:
              - ControllerUser: { controllerUserKeyBoard: "@Input", controllerUserVirtualPad: "@Input" }
              - ControllerUserKeyBoard: { controller: "@Player" }
              - ControllerUserVirtualPad: { controller: "@Player", movePad: "@MovePad", shotPad: "@ShotPad" }
          - name: Pads
            components: [ ScreenSpace ]
            children:
              - name: MovePad
                components: [ { MovePad: { stick: "@Stick", visual: "@Visual", radius: 30 } } ]
                children: [ { name: Stick }, { name: Visual } ]
              - name: ShotPad
                components: [ Animator, { ShotPad: { animator: "@ShotPad" } } ]
        """;

    /// <summary>
    /// Loaded once and shared; each Rig loads the scene from it into a World of its own.
    /// </summary>
    private static readonly ContentLibrary Library = TestContent.Load(("rig.yaml", RigYaml));

    private sealed class Rig
    {
        public readonly World World;
        public readonly InputState Input;
        public readonly Controller Controller;
        public readonly MovePad Pad;

        /// <summary>
        /// The platform setting picks the input route, while width and height go to InputState
        /// alone and decide the pad's reach and where the left half ends. The lookups rely on the
        /// entity names in RigYaml, so a rename there fails here on a null.
        /// </summary>
        public Rig(string platform, int width = 1920, int height = 1080)
        {
            World = new World(1, Library, new Dictionary<string, string> { ["platform"] = platform });
            World.LoadScene(Library.Scene("rig.yaml"));
            Input = new InputState(width, height);
            Controller = World.FindByName("Player")!.GetComponent<Controller>()!;
            Pad = World.FindByName("MovePad")!.GetComponent<MovePad>()!;
        }

        /// <summary>
        /// Events must be applied before NextFrame takes the input for the step. Keys and fingers
        /// stay down until an event releases them, so Frame() without events means one more frame
        /// of holding.
        /// </summary>
        public void Frame(params InputEvent[] events)
        {
            foreach (var e in events) Input.Apply(e);
            World.Step(1 / 60f, Input.NextFrame());
            Input.EndFrame();
        }

        public Vector2 Axis => Controller.GetAxis(Controller.AxisName.lsAxis);
        public State Space => Controller.buttons[0].state;
    }

    /// <summary>
    /// The id ties a finger's events together across frames, and y grows upwards.
    /// </summary>
    private static InputEvent Touch(int id, TouchPhase phase, float x, float y) => InputEvent.TouchAt(id, phase, x, y);

    [Fact]
    public void The_game_manager_chooses_the_touch_pads_unless_pc_is_asked_for()
    {
        // Built only for its effect on the static platform, which must be checked before the pc
        // rig below replaces it.
        _ = new Rig("");
        Assert.Equal(GameManager.Platform.tablet, GameManager.platform);
        var pc = new Rig("pc");
        Assert.Equal(GameManager.Platform.pc, GameManager.platform);
        Assert.False(pc.Pad.Entity.ActiveSelf); // the keyboard route switches the pads off
    }

    [Theory]
    [InlineData(new[] { Key.Left, Key.Right }, -1, 0)]   // left wins over right
    [InlineData(new[] { Key.Up, Key.Down }, 0, -1)]      // down wins over up
    [InlineData(new[] { Key.Up, Key.Right }, 1, 1)]      // diagonals are not normalised
    [InlineData(new Key[0], 0, 0)]
    public void The_keyboard_writes_the_arrow_keys_to_the_stick(Key[] held, float x, float y)
    {
        var rig = new Rig("pc");
        // All the keys go down in the same frame, so opposite keys are really held together when
        // the axis is written.
        rig.Frame(held.Select(InputEvent.KeyDown).ToArray());
        Assert.Equal(new Vector2(x, y), rig.Axis);
    }

    [Fact]
    public void Muting_input_while_space_is_held_releases_it_once()
    {
        var rig = new Rig("pc");
        // Right is held as well, so a zero axis after DisableInput shows that muting cleared it.
        rig.Frame(InputEvent.KeyDown(Key.Space), InputEvent.KeyDown(Key.Right));
        rig.Frame();
        rig.Frame(); // the controller may run before its source in a frame: one frame of lag
        Assert.Equal(State.pressing, rig.Space);
        // The axis clears inside this call, before any step; the button needs a frame to pass
        // through up.
        ControllerUser.instance!.DisableInput();
        Assert.Equal(Vector2.Zero, rig.Axis);
        var states = new List<State>();
        for (var i = 0; i < 3; i++) { rig.Frame(); states.Add(rig.Space); }
        Assert.Equal(new[] { State.up, State.idle, State.idle }, states); // however long space stays held
        Assert.False(rig.Pad.Entity.ActiveSelf); // on pc the pads stay as they are
        ControllerUser.instance.EnableInput();
        Assert.False(rig.Pad.Entity.ActiveSelf);
    }

    [Fact]
    public void On_a_1080_pixel_screen_the_stick_reaches_90_pixels()
    {
        var rig = new Rig("tablet");
        rig.Frame(Touch(0, TouchPhase.Began, 200, 300));
        Assert.Equal(Vector2.Zero, rig.Pad.GetAxis()); // the landing frame places the pad only
        Assert.Equal(new Vector3(200, 300, 0), rig.Pad.Entity.Position);

        // The scale is 1080 / 360 = 3, so the radius of 30 becomes 90 pixels and a move of 45
        // reads 45 / 90 = 0.5.
        rig.Frame(Touch(0, TouchPhase.Moved, 245, 300));
        Assert.Equal(new Vector2(0.5f, 0), rig.Pad.GetAxis());
        rig.Frame();
        Assert.Equal(new Vector2(0.5f, 0), rig.Axis); // the source copies it into the controller

        // 200 pixels is past the reach, so the axis stops at length 1 and the Stick at 300 + 90 =
        // 390.
        rig.Frame(Touch(0, TouchPhase.Moved, 200, 500));
        Assert.Equal(new Vector2(0, 1), rig.Pad.GetAxis());
        Assert.Equal(new Vector3(200, 390, 0), rig.World.FindByName("Stick")!.Position);
    }

    [Theory]
    [InlineData(1080, 45, 0.5f)]   // scale 3: reach 90
    [InlineData(1000, 30, 0.5f)]   // scale 2, not 2.78: reach 60
    [InlineData(300, 15, 0.5f)]    // under 360 pixels the reach stays 30 rather than 0
    public void The_reach_scales_by_whole_multiples_of_360_pixels(int height, float dx, float expected)
    {
        // In each row dx is half the reach. At height 1000 an unrounded scale would give a reach
        // of 83.3 and an axis of 0.36, so the row tells the two apart.
        var rig = new Rig("tablet", 1280, height);
        rig.Frame(Touch(0, TouchPhase.Began, 100, 100));
        rig.Frame(Touch(0, TouchPhase.Moved, 100 + dx, 100));
        Assert.Equal(expected, rig.Pad.GetAxis().X, 5);
    }

    [Theory]
    [InlineData(1281, 640, false)]  // exactly half of an odd width (rounded down) is the right half
    [InlineData(1281, 639.5f, true)]
    [InlineData(1280, 900, false)]
    public void Only_a_finger_landing_on_the_left_half_takes_the_pad(int width, float x, bool takes)
    {
        // Half of 1281 in whole numbers is 640, so x = 640 is not below it but 639.5 is. Height
        // 720 gives a reach of 60, so the 30-pixel move reads 0.5 when the finger holds the pad.
        var rig = new Rig("tablet", width, 720);
        rig.Frame(Touch(0, TouchPhase.Began, x, 100));
        rig.Frame(Touch(0, TouchPhase.Moved, x + 30, 100));
        Assert.Equal(takes ? 0.5f : 0f, rig.Pad.GetAxis().X, 5);
    }

    [Fact]
    public void Lifting_the_finger_zeroes_the_input_once_it_is_gone_and_a_second_finger_is_ignored()
    {
        var rig = new Rig("tablet");
        rig.Frame(Touch(0, TouchPhase.Began, 200, 300));
        // Finger 1 also lands on the left half, so it is refused because finger 0 holds the pad,
        // not because of its place.
        rig.Frame(Touch(0, TouchPhase.Moved, 230, 300), Touch(1, TouchPhase.Began, 100, 100));
        Assert.Equal(new Vector3(200, 300, 0), rig.Pad.Entity.Position); // the second finger did not move the pad
        // Finger 0 sends nothing here and keeps its 30 / 90.
        rig.Frame(Touch(1, TouchPhase.Moved, 150, 100));
        Assert.Equal(1 / 3f, rig.Pad.GetAxis().X, 5);

        rig.Frame(Touch(0, TouchPhase.Ended, 260, 300));
        Assert.Equal(2 / 3f, rig.Pad.GetAxis().X, 5); // the ending frame still moves the stick
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.Pad.GetAxis());
    }

    [Fact]
    public void Switching_the_pads_off_and_on_frees_the_stick()
    {
        var rig = new Rig("tablet");
        rig.Frame(Touch(0, TouchPhase.Began, 200, 300));
        rig.Frame(Touch(0, TouchPhase.Moved, 245, 300));
        // No step runs between the two calls and finger 0 is never lifted, so the zero comes from
        // the switching itself.
        ControllerUser.instance!.DisableInput();
        ControllerUser.instance.EnableInput();
        Assert.Equal(Vector2.Zero, rig.Pad.GetAxis());
    }

    [Fact]
    public void A_finger_reported_twice_or_with_an_unknown_phase_breaks_nothing()
    {
        var rig = new Rig("tablet");
        // Measured from 200 the later move to 255 reads 55 / 90 = 0.61, from 210 it reads 0.5;
        // hence only a range is checked.
        rig.Frame(Touch(0, TouchPhase.Began, 200, 300), Touch(0, TouchPhase.Began, 210, 300));
        rig.Frame(Touch(0, (TouchPhase)42, 260, 300), Touch(1, (TouchPhase)42, 100, 100));
        rig.Frame(Touch(0, TouchPhase.Moved, 255, 300));
        var x = rig.Pad.GetAxis().X;
        Assert.InRange(x, 0f, 1f); // the pad stays on one finger, whichever report it kept
        rig.Frame(Touch(0, TouchPhase.Ended, 255, 300));
        rig.Frame();
        Assert.Equal(Vector2.Zero, rig.Pad.GetAxis());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 359)]
    public void Tiny_screens_keep_the_pads_working(int width, int height)
    {
        // Heights under 360 hold no whole multiple of 360, and a reach of 0 would mean dividing by
        // zero, hence the finite check. At width 2 the half is 1, so x = 0 takes the pad and the
        // 50 pixels are cut to length 1.
        var rig = new Rig("tablet", width, height);
        rig.Frame(Touch(0, TouchPhase.Began, 0, 0));
        rig.Frame(Touch(0, TouchPhase.Moved, 50, 0));
        var axis = rig.Pad.GetAxis();
        Assert.True(float.IsFinite(axis.X) && float.IsFinite(axis.Y));
        Assert.InRange(axis.Length(), 0f, 1.0001f);
    }

    /// <summary>
    /// The defaults describe a pad at rest, so Pad() lets the stick go.
    /// </summary>
    private static GamepadState Pad(float x = 0, float y = 0, bool south = false, bool up = false, bool left = false) =>
        new(true, south, up, false, left, false, new Vector2(x, y));

    [Theory]
    [InlineData(0.2f, 0f, false, "")]                 // inside the dead zone
    [InlineData(0.9f, 0f, false, "Right")]
    [InlineData(-0.7f, -0.7f, false, "Left Up")]     // the pad's y is down: -0.7 is up
    [InlineData(0.4f, 0.4f, true, "Space")]          // past the dead zone but short of an arrow on each axis
    public void On_pc_the_gamepad_presses_the_arrow_keys_and_space(float x, float y, bool south, string keys)
    {
        // The stick at (0.4, 0.4) has length 0.57: the dead zone goes by a different measure than
        // the arrows, which look at one axis at a time.
        var mapper = new GamepadMapper(tablet: false);
        var events = new List<InputEvent>();
        mapper.Update(Pad(x, y, south), 1280, 720, events);
        var held = mapper.Keys;
        // The fixed key array sets the order of the text, whatever order the held keys come in.
        Assert.Equal(keys, string.Join(" ", new[] { Key.Left, Key.Up, Key.Right, Key.Down, Key.Space }.Where(held.Contains)));
        Assert.Empty(events);
    }

    [Fact]
    public void On_tablet_the_stick_is_a_thumb_on_the_left_half_and_the_south_button_is_space()
    {
        var rig = new Rig("tablet");
        var mapper = new GamepadMapper(tablet: true);
        var events = new List<InputEvent>();
        // Uses the rig's own 1920 by 1080, so the mapper's pixels mean the same to the pad.
        void Frame(GamepadState pad)
        {
            events.Clear();
            mapper.Update(pad, 1920, 1080, events);
            rig.Frame(events.ToArray());
        }

        Frame(Pad(0.1f, 0));
        Assert.Empty(events);
        Frame(Pad(1, 0, south: true));
        Assert.True(mapper.Keys.Contains(Key.Space));
        Assert.False(mapper.Keys.Contains(Key.Right)); // no arrow keys on tablet
        Assert.Equal(TouchPhase.Began, Assert.Single(events).phase);
        Assert.True(events[0].x < 1920 / 2f);
        // The landing frame only placed the pad, so the same deflection is sent again before the
        // axis is read.
        Frame(Pad(1, 0));
        Assert.Equal(new Vector2(1, 0), rig.Pad.GetAxis());
        Frame(Pad(0, -0.5f));
        Assert.Equal(new Vector2(0, 0.5f), rig.Pad.GetAxis());
        Frame(Pad());
        Assert.Equal(TouchPhase.Ended, Assert.Single(events).phase);
        // The ending frame still carries the finger; the axis drops to zero one frame later.
        Frame(Pad());
        Assert.Equal(Vector2.Zero, rig.Pad.GetAxis());
    }
}
