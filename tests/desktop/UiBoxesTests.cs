/*
 * Checks the rectangles that UiBoxes produces for panels, sliders and buttons: their place, size,
 * colour, border and drawing order. Boxes gathers them for one named entity, and Describe turns
 * them into a string, so each expectation reads as a list from the first box drawn to the last.
 */
using Catchfire.Host.Rendering;
using Catchfire.Platform;
using Catchfire.Platform.UI;
using Catchfire.Tests.Support;
using GameColor = Catchfire.Platform.Color;

namespace Catchfire.Tests.Desktop;

[Collection(WorldCollection.Name)]
public class UiBoxesTests
{
    // At scale 2 in a 1280×720 window: a 100×20 control at (640, 400) covers x 540…740, y 300…340 from the top.
    private const string Scene = """
        scene:
          - name: Hud
            components: [ ScreenSpace ]
            children:
              - { name: Dim, position: [640, 360], components: [ { Panel: { size: [10, 10], fillWidth: true, fillHeight: true, color: "#00000080" } } ] }
              - { name: Band, position: [640, 700], components: [ { Panel: { size: [0, 16], fillWidth: true, borderColor: "#ffffff" } } ] }
              - { name: Level, position: [640, 400], components: [ { Slider: { size: [100, 20], value: 0.25, color: "#101010", fillColor: "#202020", focusColor: "#ff0000", focusFillColor: "#303030" } } ] }
              - { name: Off, position: [640, 400], components: [ { Button: { size: [100, 20], interactable: false, color: "#10101080" } } ] }
        """;

    /// <summary>
    /// An entity with a Panel is measured by it, otherwise by its UiControl, which covers both
    /// Slider and Button. One of the two must be there.
    /// </summary>
    private static List<UiBox> Boxes(World world, string name)
    {
        var into = new List<UiBox>();
        var e = world.FindByName(name)!;
        UiBoxes.For((Component?)e.GetComponent<Panel>() ?? e.GetComponent<UiControl>()!, Projection.Screen(720), 2, 1280, 720, into);
        return into;
    }

    /// <summary>
    /// Each box reads as x,y, width x height, colour bytes and border width; a border of 0 marks a
    /// filled box.
    /// </summary>
    private static string Describe(List<UiBox> boxes) =>
        string.Join(" | ", boxes.Select(b => $"{b.rect.X},{b.rect.Y} {b.rect.Width}x{b.rect.Height} {b.color.ToBytes()} {b.border}"));

    [Fact]
    public void Panels_fill_the_window_along_the_axes_they_ask_for()
    {
        var world = TestContent.World(Scene);
        Assert.Equal("0,0 1280x720 (0, 0, 0, 128) 0", Describe(Boxes(world, "Dim")));
        // Band's height of 16 doubles to 32. Its centre is 720 − 700 = 20 from the top, so the box
        // starts at 20 − 16 = 4. The border is a second box over the fill.
        Assert.Equal("0,4 1280x32 (0, 0, 0, 153) 0 | 0,4 1280x32 (255, 255, 255, 255) 2", Describe(Boxes(world, "Band")));
    }

    [Fact]
    public void A_slider_shows_its_value_over_its_fill_and_its_focus_last()
    {
        var world = TestContent.World(Scene);
        var level = world.FindByName("Level")!.GetComponent<Slider>()!;
        // The value 0.25 of a 200 pixel width gives a fill 50 wide.
        Assert.Equal("540,300 200x40 (16, 16, 16, 255) 0 | 540,300 50x40 (32, 32, 32, 255) 0", Describe(Boxes(world, "Level")));
        world.Ui.Focus(level);
        // Focus swaps the background to focusFillColor (0x30 is 48), leaves the value's bar alone
        // and adds the outline on top.
        Assert.Equal("540,300 200x40 (48, 48, 48, 255) 0 | 540,300 50x40 (32, 32, 32, 255) 0 | 540,300 200x40 (255, 0, 0, 255) 2", Describe(Boxes(world, "Level")));
    }

    /// <summary>
    /// The colour's alpha 0x80 is 128, and half of it is 64; the other channels stay as they are.
    /// </summary>
    [Fact]
    public void A_control_that_cannot_be_used_is_drawn_at_half_its_alpha() =>
        Assert.Equal("540,300 200x40 (16, 16, 16, 64) 0", Describe(Boxes(TestContent.World(Scene), "Off")));
}
