/*
 * Checks how the 640×360 picture is scaled and centred in a window, and that anchors and the
 * camera agree with it. The first test asks Viewport.For directly. The second sends window size
 * and scaling mode through the input, steps a world once, and reads anchored positions and camera
 * conversions. Both compare short formatted strings, so one row holds the whole expected result.
 */
using System.Globalization;
using System.Numerics;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>Where the 640×360 picture lands in windows of many sizes, and what follows it there.</summary>
[Collection(WorldCollection.Name)]
public class ViewportTests
{
    [Theory]
    // window         fit: scale, offsets, prescale          pixel-perfect
    [InlineData(1280, 720, "2 0,0 ×2", "2 0,0 ×2")]
    [InlineData(1270, 714, "1.9833 0,0 ×2", "1 315,177 ×1")]   // a few pixels short of 2×: nearly 2×, not 1×
    [InlineData(1000, 700, "1.5625 0,68 ×2", "1 180,170 ×1")]
    [InlineData(800, 450, "1.25 0,0 ×2", "1 80,45 ×1")]
    [InlineData(500, 300, "0.7812 0,9 ×1", "0.7812 0,9 ×1")]   // below 1× there is no whole number to keep to
    [InlineData(1366, 768, "2 43,24 ×2", "2 43,24 ×2")]        // 2× fills it well enough
    [InlineData(1440, 900, "2.25 0,45 ×3", "2 80,90 ×2")]
    [InlineData(1920, 1080, "3 0,0 ×3", "3 0,0 ×3")]
    [InlineData(2000, 1100, "3 40,10 ×3", "3 40,10 ×3")]
    [InlineData(1281, 721, "2 0,0 ×2", "2 0,0 ×2")]            // odd leftovers: offsets stay whole
    public void The_picture_takes_a_whole_number_when_it_fills_the_window_well_else_the_largest_fit(int width, int height, string fit, string pixelPerfect)
    {
        // Formats with the invariant culture, so a machine that writes decimal commas gives the
        // same text. For 1000×700 the width limits the scale to 1000 / 640 = 1.5625; the picture
        // is then 562.5 high, and half of the 137.5 left over is cut to 68.
        static string Describe(Viewport v) => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(v.scale, 4)} {v.offsetX},{v.offsetY} ×{v.Prescale}");
        Assert.Equal(fit, Describe(Viewport.For(width, height)));
        Assert.Equal(pixelPerfect, Describe(Viewport.For(width, height, pixelPerfect: true)));
        var v = Viewport.For(width, height);
        Assert.Equal(v.scale * 640, v.width, 3);
        Assert.True(v.width <= width + 0.01f && v.height <= height + 0.01f, "the picture is larger than the window");
    }

    private const string Scene = """
        scene:
          - name: Camera
            tag: MainCamera
            position: [100, 50]
            components: [ Camera ]
          - name: Hud
            components: [ ScreenSpace ]
            children:
              - { name: TopRight, components: [ { UiAnchor: { anchor: [1, 1], offset: [-10, -10] } } ] }
              - { name: Centre, components: [ UiAnchor ] }
        """;

    /// <summary>
    /// In the first row the picture's top is 68 + 562.5 = 630.5, and 10 reference pixels are
    /// 15.625, which gives 614.875. The window point is 200 left of the centre: -200 / 1.5625 =
    /// -128, and with the camera at 100 the world x is -28.
    /// </summary>
    [Theory]
    // window, pixel-perfect: the top-right anchor 10 reference pixels in, the centre, and where the window's point (300, 200) is in the world
    [InlineData(1000, 700, false, "984.375,614.875 500,349.25 -28,-45.52")]
    [InlineData(1000, 700, true, "810,520 500,350 -100,-100")]
    [InlineData(1280, 720, false, "1260,700 640,360 -70,-30")]
    public void Anchors_and_the_camera_follow_the_pictures_scale_and_offset(int width, int height, bool pixelPerfect, string expected)
    {
        var world = TestContent.World(Scene);
        var input = new InputState();
        input.Apply(InputEvent.ScreenSize(width, height));
        input.Apply(InputEvent.Scaling(pixelPerfect));
        // The anchors are placed during a step, so one has to run with the new size before
        // positions are read.
        world.Step(1 / 60f, input.NextFrame());
        static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{Math.Round(p.X, 3)},{Math.Round(p.Y, 3)}");
        Vector2 At(string name) { var p = world.FindByName(name)!.Position; return new Vector2(p.X, p.Y); }
        var point = world.MainCamera!.ScreenToWorld(new Vector2(300, 200), width, height);
        Assert.Equal(expected, $"{P(At("TopRight"))} {P(At("Centre"))} {P(new Vector2(point.X, point.Y))}");
        // Converting the point back must give the window point again, which catches a scale or
        // offset used in only one direction.
        var back = world.MainCamera.WorldToScreen(point, width, height);
        Assert.Equal("300,200", P(back));
    }
}
