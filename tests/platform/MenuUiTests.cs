using Catchfire.Platform;
using Catchfire.Platform.Input;
using Catchfire.Platform.UI;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>The screen-space UI as menus use it: sliders, arrow and pointer focus, Space to confirm, held keys repeating.</summary>
[Collection(WorldCollection.Name)]
public class MenuUiTests
{
    // A 1280×720 window shows the world at scale 2: each control is 200×40 window pixels, from x 540 to 740.
    private const string Scene = """
        scene:
          - name: Camera
            tag: MainCamera
            components: [ Camera ]
          - name: Target
            components: [ Holder ]
          - name: Menu
            components: [ ScreenSpace ]
            children:
              - name: First
                position: [640, 500]
                components: [ { Button: { size: [100, 20], onClick: [ { target: "@Target", call: Holder.Poke } ] } } ]
              - name: Level
                position: [640, 400]
                components: [ { Slider: { size: [100, 20], value: 0.5, step: 0.25, onValueChanged: [ { target: "@Target", call: Holder.Poke } ] } } ]
              - name: Choice
                position: [640, 300]
                components: [ { Slider: { size: [100, 20], maxValue: 1, step: 1, wrap: true } } ]
              - name: Count
                position: [640, 200]
                components: [ { Slider: { size: [100, 20], maxValue: 100, step: 1 } } ]
        """;

    private sealed class Menu
    {
        public readonly World world = TestContent.World(Scene);
        public readonly InputState input = new();

        public Menu(bool menuKeys = true)
        {
            world.Ui.ArrowFocus = menuKeys;
            world.Ui.SpaceConfirms = menuKeys;
            world.Ui.PointerFocus = menuKeys;
        }

        public Holder Target => world.FindByName("Target")!.GetComponent<Holder>()!;
        public UiControl Control(string name) => world.FindByName(name)!.GetComponent<UiControl>()!;
        public Slider Slider(string name) => world.FindByName(name)!.GetComponent<Slider>()!;

        public void Frame(params InputEvent[] events)
        {
            foreach (var e in events) input.Apply(e);
            world.Step(1 / 60f, input.NextFrame());
            input.EndFrame();
        }

        public void Press(Key key)
        {
            Frame(InputEvent.KeyDown(key));
            Frame(InputEvent.KeyUp(key));
        }
    }

    [Theory]
    [InlineData("Level", 0.5f, "Right", 0.75f, 1)]
    [InlineData("Level", 0.5f, "Left Left Left", 0f, 2)]   // held at the bottom: the last Left changes nothing
    [InlineData("Level", 1f, "Enter", 1f, 0)]               // Enter steps up, and the top holds
    [InlineData("Choice", 0f, "Right", 1f, 0)]
    [InlineData("Choice", 1f, "Right", 0f, 0)]              // wraps round
    [InlineData("Choice", 0f, "Left", 1f, 0)]
    [InlineData("Choice", 1f, "Enter", 0f, 0)]
    public void A_focused_slider_steps_with_Left_Right_and_Enter(string name, float start, string keys, float expected, int changes)
    {
        var m = new Menu();
        var slider = m.Slider(name);
        slider.value = start;
        m.world.Ui.Focus(slider);
        foreach (var k in keys.Split(' ')) m.Press(Enum.Parse<Key>(k));
        Assert.Equal(expected, slider.value, 5);
        Assert.Equal(changes, m.Target.count); // only Level reports its changes
        Assert.Same(slider, m.world.Ui.Focused);
    }

    [Theory]
    [InlineData(true, 560, 560, 0.25f)]    // a click on the left half steps down
    [InlineData(true, 720, 720, 0.75f)]    // on the right half, up
    [InlineData(true, 720, 800, 0.5f)]     // released off the slider: nothing
    [InlineData(false, 560, 560, 0.25f)]   // a touch that lifts on the left half
    [InlineData(false, 700, 900, 0.5f)]    // lifted off it: nothing
    public void A_click_or_touch_steps_a_slider_by_the_half_it_lands_on(bool mouse, float downX, float upX, float expected)
    {
        var m = new Menu();
        if (mouse)
        {
            m.Frame(InputEvent.PointerAt(downX, 400), InputEvent.MouseDown(MouseButton.Left));
            m.Frame(InputEvent.PointerAt(upX, 400), InputEvent.MouseUp(MouseButton.Left));
        }
        else
        {
            m.Frame(InputEvent.TouchAt(4, TouchPhase.Began, downX, 400));
            m.Frame(InputEvent.TouchAt(4, TouchPhase.Ended, upX, 400));
        }
        Assert.Equal(expected, m.Slider("Level").value, 5);
        // With pointer focus, a control that is used takes the focus.
        Assert.Equal(expected != 0.5f ? "Level" : null, m.world.Ui.Focused?.Entity.Name);
    }

    [Theory]
    [InlineData(true, "Down", "Level", 0.5f)]
    [InlineData(true, "Down Down Up", "Level", 0.5f)]
    [InlineData(true, "Down Right", "Level", 0.75f)]  // the focused slider takes Right
    [InlineData(true, "Up", "Count", 0.5f)]            // focus wraps round
    [InlineData(true, "Right", "Level", 0.5f)]         // Right on a button moves on like Down
    [InlineData(false, "Down Right Tab", "Level", 0.5f)] // in play the arrows walk: only Tab moves, nothing steps
    public void Arrows_move_focus_in_menus_and_a_focused_slider_takes_Left_and_Right(bool arrowFocus, string keys, string focused, float level)
    {
        var m = new Menu(arrowFocus);
        m.world.Ui.Focus(m.Control("First"));
        foreach (var k in keys.Split(' ')) m.Press(Enum.Parse<Key>(k));
        Assert.Equal(focused, m.world.Ui.Focused?.Entity.Name);
        Assert.Equal(level, m.Slider("Level").value, 5);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]  // in play Space shoots, it does not click
    public void Space_confirms_only_where_menus_ask_for_it(bool spaceConfirms, int clicks)
    {
        var m = new Menu();
        m.world.Ui.SpaceConfirms = spaceConfirms;
        m.world.Ui.Focus(m.Control("First"));
        m.Press(Key.Space);
        Assert.Equal(clicks, m.Target.count);
    }

    [Fact]
    public void The_pointer_focuses_what_it_moves_onto_not_what_it_rests_on()
    {
        var m = new Menu();
        m.Frame(InputEvent.PointerAt(640, 500)); // resting on First as the menu appears
        m.Frame();
        Assert.Null(m.world.Ui.Focused);
        m.Frame(InputEvent.PointerAt(650, 300));
        Assert.Equal("Choice", m.world.Ui.Focused?.Entity.Name);
        m.Frame(InputEvent.PointerAt(100, 100)); // moving off keeps the focus where it was
        Assert.Equal("Choice", m.world.Ui.Focused?.Entity.Name);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_delay_at_a_steady_rate()
    {
        var m = new Menu();
        var count = m.Slider("Count");
        m.world.Ui.Focus(count);
        m.Frame(InputEvent.KeyDown(Key.Right));
        for (var i = 0; i < 20; i++) m.Frame(); // a third of a second: before the delay
        Assert.Equal(1, count.value);
        for (var i = 0; i < 39; i++) m.Frame(); // a second in all: 0.6 s of repeats every 0.1 s
        Assert.InRange(count.value, 7, 8);
        m.Frame(InputEvent.KeyUp(Key.Right));
        var released = count.value;
        for (var i = 0; i < 30; i++) m.Frame();
        Assert.Equal(released, count.value);
    }
}
