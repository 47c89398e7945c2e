/*
 * Drives a Controller by hand, one world step at a time, to pin down when its input becomes
 * visible. InputButton only records whether a button is held; the button's state moves on at the
 * next World.Step. ResetInput acts on the axis at once but on buttons through the following steps.
 */
using System.Numerics;
using Catchfire.Input;
using Catchfire.Platform;
using State = Catchfire.Input.Controller.Button.State;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Input;

[Collection(WorldCollection.Name)]
public class ControllerTests
{
    /// <summary>
    /// The world is handed back too, because the button states change only when the caller steps
    /// it.
    /// </summary>
    private static Controller NewController(out World world)
    {
        world = new World();
        return world.CreateEntity("Player").AddComponent<Controller>();
    }

    [Theory]
    [InlineData("1 0 0", "down up idle")]                        // a one-frame press
    [InlineData("1 1 1 0 0", "down pressing pressing up idle")]  // held, then released
    [InlineData("1 0 1 1", "down up pressing pressing")]         // pressed again right after release: no second down
    [InlineData("0 0", "idle idle")]
    public void Button_states_follow_the_held_flag_once_per_frame(string held, string states)
    {
        var c = NewController(out var world);
        var seen = new List<State>();
        foreach (var h in held.Split(' '))
        {
            // The flag is set before the step and the state read after it. For "1 0 1 1" that
            // gives down, up, then pressing: a press straight after the up frame skips down, which
            // in these cases comes only from idle.
            c.InputButton(Controller.ButtonName.space, h == "1");
            world.Step(1 / 60f);
            seen.Add(c.buttons[0].state);
        }
        Assert.Equal(states.Split(' ').Select(Enum.Parse<State>), seen);
    }

    [Fact]
    public void Down_and_up_are_reported_for_exactly_one_frame_each()
    {
        var c = NewController(out var world);
        c.InputButton(Controller.ButtonName.space, true);
        world.Step(1 / 60f);
        Assert.True(c.GetButtonDown(Controller.ButtonName.space) && c.GetButton(Controller.ButtonName.space));
        c.InputButton(Controller.ButtonName.space, false);
        Assert.True(c.GetButtonDown(Controller.ButtonName.space)); // nothing changes until the next update
        world.Step(1 / 60f);
        // In the up frame the button already counts as not held, whereas in the down frame it
        // counted as held.
        Assert.True(c.GetButtonUp(Controller.ButtonName.space) && !c.GetButton(Controller.ButtonName.space));
    }

    [Fact]
    public void Reset_releases_the_button_next_frame_and_zeroes_the_axis_at_once()
    {
        var c = NewController(out var world);
        c.InputButton(Controller.ButtonName.space, true);
        c.InputAxis(Controller.AxisName.lsAxis, new Vector2(-1, -1));
        world.Step(1 / 60f);
        Assert.Equal(new Vector2(-1, -1), c.GetAxis(Controller.AxisName.lsAxis)); // not normalised
        c.ResetInput();
        Assert.Equal(Vector2.Zero, c.GetAxis(Controller.AxisName.lsAxis));
        world.Step(1 / 60f);
        Assert.Equal(State.up, c.buttons[0].state);
        world.Step(1 / 60f);
        Assert.Equal(State.idle, c.buttons[0].state);
    }
}
