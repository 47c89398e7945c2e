using System.Numerics;
using Catchfire.Flow;
using Catchfire.Host.UI;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Desktop;

/// <summary>The program's debug overlay as the game's content builds it.</summary>
[Collection(WorldCollection.Name)]
public class DebugOverlayTests
{
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());

    private const string Scene = """
        scene:
          - { name: Game, components: [ GameManager ] }
          - { name: A }
          - { name: B }
        """;

    [Fact]
    public void It_shows_the_frame_time_entities_bullets_phase_and_difficulty()
    {
        var game = TestContent.World(Scene);
        game.Step(1 / 60f);
        (GameManager.phase, GameManager.difficulty) = (GameManager.Phase.playing, 1.25f);

        Assert.Equal("frame 16.7 ms (60 fps)\nentities 3\nbullets 0\nphase playing\ndifficulty 1.25", DebugOverlay.Describe(game, 1 / 60f));
    }

    [Fact]
    public void F3_shows_it_with_the_mean_frame_time_and_hides_it_again()
    {
        var game = TestContent.World(Scene);
        var overlay = new DebugOverlay(Content);
        Assert.Null(overlay.World);

        overlay.Toggle();
        string Shown() => overlay.World!.FindByName("Text")!.GetComponent<TextLabel>()!.text.Split('\n')[0];
        overlay.Update(game, 0.1f, 1280, 720);
        Assert.Equal("frame 100.0 ms (10 fps)", Shown()); // the first frame is shown at once
        // Then the mean of each half second: 0.01 and 0.03 alternate.
        for (var i = 0; i < 24; i++) overlay.Update(game, 0.01f + i % 2 * 0.02f, 1280, 720);
        Assert.Equal("frame 100.0 ms (10 fps)", Shown());
        overlay.Update(game, 0.01f, 1280, 720);
        overlay.Update(game, 0.03f, 1280, 720);
        Assert.Equal("frame 20.0 ms (50 fps)", Shown());

        overlay.Toggle();
        Assert.Null(overlay.World);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]  // the world's scale of 2 draws the text at its 16 pixels
    [InlineData(640, 360, 2f)]   // at scale 1 the text keeps to 16 pixels, and the box grows with it
    [InlineData(320, 180, 4f)]
    public void In_a_small_window_the_box_grows_with_the_text(int width, int height, float grow)
    {
        var overlay = new DebugOverlay(Content, shown: true);
        overlay.Update(TestContent.World(Scene), 1 / 60f, width, height);
        var box = overlay.World!.FindByName("Box")!.GetComponent<Panel>()!;
        Assert.Equal(new Vector2(100, 56) * grow, box.size);
    }
}
