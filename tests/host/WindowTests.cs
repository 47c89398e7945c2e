using System.Text.RegularExpressions;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Host;

/// <summary>The desktop program in a real window (under xvfb-run where there is no display).</summary>
public partial class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("catchfire-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [WindowFact(NeedsFont = true)]
    public void A_screenshot_of_the_demo_matches_the_reference_picture()
    {
        var shot = Path.Combine(dir, "demo.png");
        var run = DesktopProgram.RunInWindow("--scene", "scenes/demo.yaml", "--screenshot", shot, "--frames", "30", "--seed", "1", "--data-dir", dir);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}:\n{run.output}\n{run.error}");
        var picture = SmallImage.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        var small = picture.Shrink(4);
        var reference = Path.Combine(DesktopProgram.SourceRoot, "tests", "data", "demo-screenshot.png");
        if (Environment.GetEnvironmentVariable("CATCHFIRE_UPDATE_REFERENCE") == "1") small.Save(reference);

        // Texts, sprites and buttons stand out from the background by far more than the tolerance,
        // and two frames of movement already change 0.3 % of the picture; a few blocks may differ
        // where another rasteriser draws a glyph edge differently.
        var different = small.ShareDifferent(SmallImage.Load(reference), tolerance: 40);
        if (different > 0.001)
        {
            var actual = Path.Combine(Path.GetTempPath(), "catchfire-demo-screenshot-actual.png");
            small.Save(actual);
            Assert.Fail($"{different:P1} of the picture differs from {reference} (the shrunk screenshot is in {actual})");
        }
    }

    [WindowFact]
    public void A_session_recorded_in_the_window_replays_headless_to_the_same_state()
    {
        var script = Path.Combine(dir, "walk.txt");
        File.WriteAllText(script, """
            0 key down Right
            40 key up Right
            45 key down Space
            46 key up Space
            50 key down Left
            90 key up Left
            """);
        var record = Path.Combine(dir, "session.txt");

        var played = DesktopProgram.RunInWindow("--input", script, "--record", record, "--frames", "120", "--seed", "3", "--data-dir", dir);
        Assert.True(played.exitCode == 0, $"exit code {played.exitCode}:\n{played.output}\n{played.error}");
        var replayed = DesktopProgram.RunHeadless("--headless", "--input", record, "--seed", "3", "--frames", "120");
        var scripted = DesktopProgram.RunHeadless("--headless", "--input", script, "--seed", "3", "--frames", "120");

        var inWindow = Summary(played.output);
        Assert.StartsWith("frames 120,", inWindow);
        Assert.Equal(inWindow, Summary(replayed.output));
        Assert.Equal(inWindow, Summary(scripted.output));
    }

    [WindowFact]
    public void A_scripts_Escape_opens_the_pause_menu_and_the_script_works_it_while_the_game_waits()
    {
        var script = Path.Combine(dir, "pause.txt");
        // Resume sits 53 reference pixels above the window's centre: (640, 466) in a 1280×720 window.
        File.WriteAllText(script, """
            10 key down Escape
            11 key up Escape
            12 pointer 640 466
            13 mouse down Left
            14 mouse up Left
            20 key down Escape
            21 key up Escape
            22 key down Up
            23 key up Up
            24 key down Enter
            """);
        var run = DesktopProgram.RunInWindow("--input", script, "--frames", "100", "--seed", "1", "--data-dir", dir);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}:\n{run.output}\n{run.error}");
        // Frames 0–10 and 15–20 are the game's; the click on Resume and Enter on Quit are the menu's.
        Assert.StartsWith("frames 17,", Summary(run.output));
        var log = File.ReadAllText(Path.Combine(dir, "catchfire.log"));
        Assert.Matches("paused by the input script(.|\n)*resumed(.|\n)*paused by the input script(.|\n)*quit from the pause menu", log);
    }

    private static string Summary(string output) =>
        SummaryLine().Match(output) is { Success: true } m ? m.Value : throw new Xunit.Sdk.XunitException($"no summary in:\n{output}");

    [GeneratedRegex(@"frames \d+, entities \d+, state hash [0-9a-f]{16}")]
    private static partial Regex SummaryLine();
}
