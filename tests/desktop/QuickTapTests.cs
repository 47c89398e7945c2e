using Catchfire.Host.Input;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Tests.Input;
using Catchfire.Tests.Support;
using State = Catchfire.Input.Controller.Button.State;

namespace Catchfire.Tests.Desktop;

/// <summary>A key pressed and let go between two frames, from the window's input to the player's controller.</summary>
[Collection(WorldCollection.Name)]
public class QuickTapTests
{
    private static readonly ContentLibrary Library = TestContent.Load(("rig.yaml", InputRoutingTests.RigYaml));

    // The controller reads what its sources wrote in the frame before (and the touch source reads
    // the shot pad a frame later still): the press shows a frame or two after the tap.
    [Theory]
    [InlineData("pc", Key.Space, "idle down up idle")]
    [InlineData("tablet", Key.Space, "idle idle down up")]
    [InlineData("pc", Key.X, "idle down up idle")] // bound to shoot
    [InlineData("pc", Key.Enter, "idle idle idle idle")]
    public void A_press_and_release_inside_one_frame_reaches_the_controller_as_a_press(string platform, Key tapped, string states)
    {
        var world = new World(1, Library, new Dictionary<string, string> { ["platform"] = platform });
        world.LoadScene(Library.Scene("rig.yaml"));
        var controller = world.FindByName("Player")!.GetComponent<Controller>()!;
        var bindings = new KeyBindings();
        if (tapped == Key.X) bindings.Bind(Key.Space, Key.X);
        var live = new LiveInput(bindings: bindings);
        var raw = new FakeRawInput();
        var input = new InputState();
        var seen = new List<State>();
        for (var frame = 0; frame < 5; frame++)
        {
            if (frame == 1) raw.Tapped.Add(tapped);
            var events = new List<InputEvent>();
            live.Collect(raw, events);
            raw.Tapped.Clear();
            foreach (var e in events) input.Apply(e);
            world.Step(1 / 60f, input.NextFrame());
            input.EndFrame();
            if (frame > 0) seen.Add(controller.buttons[(int)Controller.ButtonName.space].state);
        }
        Assert.Equal(states, string.Join(" ", seen));
    }
}
