/*
 * Checks how a GameDriver shares one input script between the game and the pause menu, and what it
 * records meanwhile. Script frames are used up in order by whichever side asks: Step gives one to
 * the game, TakeMenuFrame gives one to the menu. The recording is numbered by the game's frames
 * alone.
 */
using Catchfire.Host;
using Catchfire.Host.Input;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Desktop;

[Collection(WorldCollection.Name)]
public class GameDriverTests
{
    private const string Scene = """
        scene:
          - { name: Mover, components: [ ArrowMover ] }
        """;

    [Fact]
    public void A_scripts_Escape_pauses_and_its_next_frames_go_to_the_menu_not_the_game()
    {
        // Frame 0 goes to the first Step, 1 and 2 to the menu, and 3 to the second Step.
        var script = InputScript.Parse("""
            0 key down Escape
            1 key down Space
            2 key up Space
            2 key up Escape
            3 key down Right
            """);
        var content = TestContent.Load(("scene.yaml", Scene));
        var session = HeadlessRunner.CreateSession(new RunOptions { Content = content, Scene = "scene.yaml" });
        var recorded = new StringWriter();
        using var driver = new GameDriver(session, script, new InputRecorder(recorded, new RecordingHeader(DateTime.Now, 1, "scene.yaml", null)));
        var menu = new List<InputEvent>();

        driver.Step(Array.Empty<InputEvent>(), 1);
        Assert.True(driver.PausePressed);
        Assert.False(session.World.Input.GetKey(Key.Escape)); // the window keeps Escape, as it does live
        driver.TakeMenuFrame(menu);
        // Each call adds to the list without clearing it, so both menu frames are compared at
        // once.
        driver.TakeMenuFrame(menu);
        Assert.Equal(new[] { InputEvent.KeyDown(Key.Space), InputEvent.KeyUp(Key.Space), InputEvent.KeyUp(Key.Escape) }, menu);

        driver.Step(Array.Empty<InputEvent>(), 1);
        Assert.False(driver.PausePressed);
        Assert.Equal((2L, 4L), (session.Frame, driver.Played)); // two game frames, two in the menu
        Assert.True(session.World.Input.GetKey(Key.Right));
        // Space went down and up in the menu's frames, so the mover in the game must have counted
        // no press.
        Assert.Equal(0, session.World.FindByName("Mover")!.GetComponent<ArrowMover>()!.spacePresses);

        // The recording holds what the game saw, by the game's frames: it replays headless alike.
        driver.Dispose();
        var lines = recorded.ToString().Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        // Right is at frame 3 in the script but 1 in the recording, as the two menu frames are not
        // counted.
        Assert.Contains("1 key down Right", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Escape") || l.Contains("Space"));
    }
}
