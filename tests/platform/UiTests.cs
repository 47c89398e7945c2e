/*
 * Checks on-screen controls from raw input to their effect in the world. Events are applied to an
 * InputState, NextFrame turns them into the snapshot that World.Step consumes, and EndFrame closes
 * the frame before more events arrive. The tests then read the Holder's click count, the mover's
 * key presses or the held keys in world.Input. The last test uses no button and checks where
 * anchored entities end up when parents and children move within one step.
 */
using Catchfire.Platform;
using Catchfire.Platform.Input;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that build worlds.
/// </summary>
[Collection(WorldCollection.Name)]
public class UiTests
{
    // A 1280×720 window shows the world at scale 2; the button sits at (100, 100), 32×16 reference pixels.
    private const string Scene = """
        scene:
          - name: Camera
            tag: MainCamera
            components: [ Camera ]
          - name: Target
            tag: Player
            components: [ Holder, ArrowMover ]
          - name: Hud
            components: [ ScreenSpace ]
            children:
              - name: Poke
                position: [100, 100]
                components:
                  - Button: { size: [32, 16], holdKey: Space, onClick: [ { target: "@Target", call: Holder.Poke } ] }
        """;

    /// <summary>
    /// Builds a new world for each call, so click and press counts start afresh. Target holds both
    /// components: Holder counts the button's clicks, ArrowMover the presses of the held key.
    /// </summary>
    private static (World world, Holder target, ArrowMover mover) Build()
    {
        var world = TestContent.World(Scene);
        var target = world.FindByName("Target")!;
        return (world, target.GetComponent<Holder>()!, target.GetComponent<ArrowMover>()!);
    }

    /// <summary>
    /// The button spans x from 68 to 132 and y from 84 to 116, so (110, 105) hits it and 133 misses
    /// by one pixel.
    /// </summary>
    [Theory]
    [InlineData(110, 105, 1)]  // inside (half size is 32×16 at scale 2)
    [InlineData(133, 100, 0)]  // just outside on the right edge (132)
    public void A_mouse_click_inside_the_button_fires_its_event(float x, float y, int clicks)
    {
        var (world, target, _) = Build();
        var input = new InputState();
        input.Apply(InputEvent.PointerAt(x, y));
        input.Apply(InputEvent.MouseDown(MouseButton.Left));
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        Assert.Equal(0, target.count); // a click fires on release
        input.Apply(InputEvent.MouseUp(MouseButton.Left));
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        Assert.Equal(clicks, target.count);
    }

    [Fact]
    public void A_key_a_button_held_is_let_go_in_frames_without_input()
    {
        // At the window's corner the button covers the pointer of a frame without input, (0, 0).
        var world = TestContent.World(Scene.Replace("position: [100, 100]", "position: [10, 10]"));
        var input = new InputState();
        input.Apply(InputEvent.PointerAt(10, 10));
        input.Apply(InputEvent.MouseDown(MouseButton.Left));
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        // Stepping without a snapshot puts the pointer at (0, 0) with no button down. The button
        // at (10, 10) reaches from -22 to 42 across and from -6 to 26 up, so the release still
        // falls on it.
        world.Step(1 / 60f); // the button is let go over itself: its key is held for this frame
        Assert.True(world.Input.GetKey(Key.Space));

        world.Step(1 / 60f);

        Assert.False(world.Input.GetKey(Key.Space));
        // The empty snapshot must not keep the key that the button held, or later frames without
        // input would see Space down.
        Assert.False(InputSnapshot.Empty.GetKey(Key.Space));
    }

    [Fact]
    public void A_touch_on_a_hold_button_holds_its_key_and_clicks_when_lifted_inside()
    {
        var (world, target, mover) = Build();
        var input = new InputState();
        // The touch at (95, 95) lies inside the button, and its id of 3 has to match in the Ended
        // event for the lift to belong to it.
        input.Apply(InputEvent.TouchAt(3, TouchPhase.Began, 95, 95));
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        Assert.True(world.Input.GetKey(Key.Space));
        Assert.Equal(1, mover.spacePresses);

        world.Step(1 / 60f, input.NextFrame()); input.EndFrame(); // still held: no second press
        Assert.True(world.Input.GetKey(Key.Space));
        Assert.Equal(1, mover.spacePresses);

        input.Apply(InputEvent.TouchAt(3, TouchPhase.Ended, 95, 95));
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        // The key can still read as held in the frame of the release, as in the mouse test above,
        // so a second step is played before it is checked. The click count of 1 also shows that
        // this extra step does not click again.
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        Assert.False(world.Input.GetKey(Key.Space));
        Assert.Equal(1, target.count);
    }

    [Fact]
    public void Tab_gives_the_button_focus_and_Enter_uses_it()
    {
        var (world, target, _) = Build();
        var input = new InputState();
        input.Apply(InputEvent.KeyDown(Key.Tab));
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        // Poke is the only button in the scene, so it is the first control and the one Tab
        // reaches.
        Assert.True(world.Ui.Controls[0].Focused);
        input.Apply(InputEvent.KeyUp(Key.Tab));
        input.Apply(InputEvent.KeyDown(Key.Enter));
        world.Step(1 / 60f, input.NextFrame()); input.EndFrame();
        Assert.Equal(1, target.count);
    }

    [Fact]
    public void An_anchored_entity_stays_on_its_anchor_when_its_parent_moves_during_the_frame_but_not_when_it_moves_itself()
    {
        var world = TestContent.World("""
            scene:
              - name: Camera
                tag: MainCamera
                components: [ Camera ]
              - name: Carrier
                components: [ { ArrowMover: { speed: 600 } } ]
                children:
                  - { name: Badge, components: [ ScreenSpace, { UiAnchor: { anchor: [1, 0], offset: [-10, 10] } } ] }
                  - { name: Drifter, components: [ ScreenSpace, { UiAnchor: { anchor: [0, 1] } }, { ArrowMover: { speed: 600 } } ] }
            """);
        var input = new InputState(1280, 720);
        input.Apply(InputEvent.KeyDown(Key.Right));
        world.Step(1 / 60f, input.NextFrame());
        input.EndFrame();
        // 600 units a second for a sixtieth of a second is 10.
        Assert.Equal(10f, world.FindByName("Carrier")!.Position.X, 3);
        // Anchor (1, 0) is the window's lower right corner, (1280, 0). The offset (-10, 10)
        // doubles at scale 2, which gives (1260, 20), with no trace of the carrier's 10.
        Assert.Equal(new System.Numerics.Vector3(1260, 20, 0), world.FindByName("Badge")!.Position);
        Assert.Equal(20f, world.FindByName("Drifter")!.Position.X, 3); // its own step moved it: 10 with its parent, 10 itself
    }
}
