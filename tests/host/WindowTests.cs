/*
 * Runs the desktop program and judges it from outside, by its exit code, its error output and what
 * it leaves in the test's folder: log, screenshot, recording, content cache and preference store.
 * Tests that need no interaction run it for a set number of frames. Those that signal it, close
 * its window or press keys start it, wait until the log reports the first frame, act, and wait for
 * its exit before they open the store. Summary picks the line with the state hash out of the
 * output, which lets a window run be compared with a headless one.
 */
using System.Text.RegularExpressions;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Host;

/// <summary>The desktop program in a real window (under xvfb-run where there is no display).</summary>
public partial class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so settings, logs and caches do
    /// not leak from one case to the next.
    /// </summary>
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
        // The reference is overwritten before it is loaded below, so with this variable set the
        // comparison is against the picture just taken and proves nothing about the old one.
        if (Environment.GetEnvironmentVariable("CATCHFIRE_UPDATE_REFERENCE") == "1") small.Save(reference);

        // Texts, sprites and buttons stand out from the background by far more than the tolerance,
        // and two frames of movement already change 0.3 % of the picture; a few blocks may differ
        // where another rasteriser draws a glyph edge differently.
        var different = small.ShareDifferent(SmallImage.Load(reference), tolerance: 40);
        if (different > 0.001)
        {
            // Kept outside dir, because Dispose deletes that folder and the picture must outlive
            // the failed test.
            var actual = Path.Combine(Path.GetTempPath(), "catchfire-demo-screenshot-actual.png");
            small.Save(actual);
            Assert.Fail($"{different:P1} of the picture differs from {reference} (the shrunk screenshot is in {actual})");
        }
    }

    [WindowFact]
    public void A_session_recorded_in_the_window_replays_headless_to_the_same_state()
    {
        var script = Path.Combine(dir, "walk.txt");
        // Each line is a frame number followed by an event, so Right is held from frame 0 until
        // frame 40. The last event comes at 90, which leaves 30 of the 120 frames to run without
        // input.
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
        // The recording carries its seed.
        var replayed = DesktopProgram.RunHeadless("--headless", "--input", record, "--frames", "120");
        // Unlike the recording, the hand-written script holds no seed, so the window run's seed 3
        // has to be given again.
        var scripted = DesktopProgram.RunHeadless("--headless", "--input", script, "--seed", "3", "--frames", "120");

        var inWindow = Summary(played.output);
        // Without this check, runs that all stopped early at the same frame would still agree with
        // each other.
        Assert.StartsWith("frames 120,", inWindow);
        Assert.Equal(inWindow, Summary(replayed.output));
        Assert.Equal(inWindow, Summary(scripted.output));
    }

    [WindowFact]
    public void A_scripts_Escape_opens_the_pause_menu_and_the_script_works_it_while_the_game_waits()
    {
        // The script's y counts upwards from the bottom edge: the centre is at 360, and 104
        // reference pixels at two window pixels each add 208, which gives 568.
        var script = Path.Combine(dir, "pause.txt");
        // Resume sits 104 reference pixels above the window's centre: (640, 568) in a 1280×720 window.
        File.WriteAllText(script, """
            10 key down Escape
            11 key up Escape
            12 pointer 640 568
            13 mouse down Left
            14 mouse up Left
            20 key down Escape
            21 key up Escape
            22 key down Up
            23 key up Up
            24 key down Enter
            """);
        // The limit of 100 frames is not what ends this run: Quit does, after 17 game frames. The
        // script's own frame numbers go on counting while the menu is open, or the click at 12 to
        // 14 would never come.
        var run = DesktopProgram.RunInWindow("--input", script, "--frames", "100", "--seed", "1", "--data-dir", dir);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}:\n{run.output}\n{run.error}");
        // Frames 0–10 and 15–20 are the game's; the click on Resume and Enter on Quit are the menu's.
        Assert.StartsWith("frames 17,", Summary(run.output));
        var log = File.ReadAllText(Path.Combine(dir, "catchfire.log"));
        // The pattern fixes the order of the four messages. (.|\n)* is used because a plain dot
        // does not match a line break.
        Assert.Matches("paused by the input script(.|\n)*resumed(.|\n)*paused by the input script(.|\n)*quit from the pause menu", log);
    }

    [WindowFact]
    public void A_damaged_content_cache_costs_one_warning_and_is_written_anew()
    {
        var cache = Path.Combine(dir, "content-cache.bin");
        var first = DesktopProgram.RunInWindow("--frames", "1", "--data-dir", dir);
        Assert.True(first.exitCode == 0, first.error);
        var made = File.ReadAllBytes(cache);
        // Half the file keeps a genuine beginning but lacks its end, as a write cut short would
        // leave it.
        File.WriteAllBytes(cache, made[..(made.Length / 2)]);

        var second = DesktopProgram.RunInWindow("--frames", "1", "--data-dir", dir);

        Assert.True(second.exitCode == 0, second.error);
        var warning = $"warning: the content cache {cache} is damaged";
        Assert.Single(File.ReadAllLines(Path.Combine(dir, "catchfire.log")), l => l.Contains(warning));
        // Comparing byte for byte also requires that the same content gives the same cache file,
        // so nothing that varies between runs, such as a time, may be stored in it.
        Assert.Equal(made, File.ReadAllBytes(cache));
    }

    [WindowFact]
    public void A_broken_input_script_in_the_window_is_an_error_naming_file_and_line()
    {
        var script = Path.Combine(dir, "bad.txt");
        // The second line has a frame number and no event, hence the 2 after the file name in the
        // expected error.
        File.WriteAllText(script, "0 key down Right\n5\n");

        var run = DesktopProgram.RunInWindow("--input", script, "--frames", "10", "--data-dir", dir);

        Assert.Equal(1, run.exitCode);
        Assert.Contains($"{script}:2: expected an event after the frame number", run.error);
        Assert.DoesNotContain("exception", run.error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The cases are static and are built without a test instance, so they cannot know its folder.
    /// They carry the marker {dir}, which the test replaces in both the path and the reason.
    /// </summary>
    public static TheoryData<string, string> UnwritableScreenshots()
    {
        var cases = new TheoryData<string, string>
        {
            { "{dir}/taken.png", "there is a folder of that name" },
            { "{dir}/file/shot.png", "{dir}/file is a file, not a folder" },
            { "{dir}/file/deeper/shot.png", "{dir}/file is a file, not a folder" },
        };
        // A folder no one may write in, not even root (who may write in a read-only one).
        if (OperatingSystem.IsLinux()) cases.Add("/sys/catchfire-shot.png", "Permission denied");
        return cases;
    }

    [WindowTheory]
    [MemberData(nameof(UnwritableScreenshots))]
    public void A_screenshot_that_cannot_be_written_says_why(string path, string why)
    {
        // Both obstacles are made for each case, though a case meets one at most: a folder where
        // the picture should go, and a plain file where a folder should be.
        Directory.CreateDirectory(Path.Combine(dir, "taken.png"));
        File.WriteAllText(Path.Combine(dir, "file"), "");
        path = path.Replace("{dir}", dir);

        var run = DesktopProgram.RunInWindow("--screenshot", path, "--frames", "1", "--data-dir", dir);

        Assert.Equal(1, run.exitCode);
        // The line break at the end of the expected text makes sure that nothing follows the
        // reason, such as an exception's text.
        Assert.Contains($"error: could not write the screenshot {path}: {why.Replace("{dir}", dir)}\n", run.error);
    }

    /// <summary>
    /// The name decides whether the test is skipped and is looked for in the log; the number is
    /// what gets sent. The two must denote the same signal.
    /// </summary>
    [WindowFact(NeedsSignal = "SIGTERM")]
    public void SIGTERM_saves_the_settings_and_ends_the_game_as_the_close_button_does() => QuitsCleanlyOn("SIGTERM", 15);

    [WindowFact(NeedsSignal = "SIGINT")]
    public void SIGINT_saves_the_settings_and_ends_the_game_as_the_close_button_does() => QuitsCleanlyOn("SIGINT", 2);

    /// <summary>Sends the signal after the first frame: the language given on the command line and the window's size are saved, and the program ends with 0.</summary>
    private void QuitsCleanlyOn(string name, int signal)
    {
        var log = Path.Combine(dir, "catchfire.log");
        using (var game = DesktopProgram.StartInWindow("--lang", "en", "--data-dir", dir))
        {
            // The log may not exist yet when polling starts, so its existence is checked before it
            // is read.
            game.WaitUntil(() => File.Exists(log) && ReadShared(log).Contains("first frame drawn"), "first frame");
            game.Signal(signal);
            var run = game.WaitForExit();
            Assert.True(run.exitCode == 0, $"exit code {run.exitCode}:\n{run.output}\n{run.error}");
        }

        Assert.Contains($"{name} received", ReadShared(log));
        using var prefs = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName));
        // The fallback of -1 differs from each value expected here, so a setting that was never
        // saved fails the check instead of passing by default.
        Assert.Equal(1, prefs.GetInt(Catchfire.Presentation.Language.LangTypeKey, -1)); // English, the game's own setting
        Assert.True(prefs.GetInt(SettingKeys.WindowWidth, -1) >= 320, "the window's width was not saved");
        Assert.True(prefs.GetInt(SettingKeys.WindowHeight, -1) >= 180, "the window's height was not saved");
    }

    [WindowFact(NeedsOwnDisplay = true)]
    public void Closing_the_window_saves_what_the_run_wrote_as_quitting_does()
    {
        // Declared outside the game's block, so the X server is disposed after the game that draws
        // on it.
        using var x = new VirtualDisplay();
        var log = Path.Combine(dir, "catchfire.log");
        // --set puts a value into the run that the test can recognise in the store afterwards: 7,
        // where a lost value would read as -1.
        using (var game = DesktopProgram.StartOnDisplay(x.Name, "--lang", "en", "--set", "test.written=int:7", "--data-dir", dir))
        {
            game.WaitUntil(() => File.Exists(log) && ReadShared(log).Contains("first frame drawn"), "first frame");
            x.Close(DesktopTitle);
            var run = game.WaitForExit();
            Assert.True(run.exitCode == 0, $"exit code {run.exitCode}:\n{run.output}\n{run.error}");
        }

        Assert.Contains("closed", ReadShared(log));
        using var prefs = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName));
        Assert.Equal(7, prefs.GetInt("test.written", -1));
        Assert.Equal(1, prefs.GetInt(Catchfire.Presentation.Language.LangTypeKey, -1)); // English
        Assert.True(prefs.GetInt(SettingKeys.WindowWidth, -1) >= 320, "the window's width was not saved");
    }

    [WindowFact(NeedsOwnDisplay = true)]
    public void Keys_tapped_between_two_frames_each_arrive_as_a_press_and_a_quick_Alt_Enter_still_toggles_fullscreen()
    {
        using var x = new VirtualDisplay();
        var log = Path.Combine(dir, "catchfire.log");
        var record = Path.Combine(dir, "taps.txt");
        using (var game = DesktopProgram.StartOnDisplay(x.Name, "--platform", "pc", "--record", record, "--data-dir", dir))
        {
            game.WaitUntil(() => File.Exists(log) && ReadShared(log).Contains("first frame drawn"), "first frame");
            // Keys go to the focused window, and no window manager here hands out focus. Focus
            // returns false until the window exists, so it is tried repeatedly.
            game.WaitUntil(() => x.Focus(DesktopTitle), "the window");
            Thread.Sleep(300);
            for (var i = 0; i < 3; i++)
            {
                x.Tap(VirtualDisplay.Space);
                // Each tap presses and releases at once; the pause keeps the taps in separate
                // frames, so that three presses can be counted.
                Thread.Sleep(200);
            }
            // Tap releases in reverse order, so Alt is still down for the whole of Enter's press.
            x.Tap(VirtualDisplay.AltLeft, VirtualDisplay.Return);
            Thread.Sleep(500);
            x.Close(DesktopTitle);
            var run = game.WaitForExit();
            Assert.True(run.exitCode == 0, $"exit code {run.exitCode}:\n{run.output}\n{run.error}");
        }

        // A recorded line such as "40 key down Space" splits into frame, device, direction and
        // key, so index 0 is the frame, 2 the direction and 3 the key.
        var lines = File.ReadAllLines(record).Where(l => l.Contains("Space") || l.Contains("Enter")).Select(l => l.Split(' ')).ToList();
        var downs = lines.Where(l => l[2] == "down").Select(l => long.Parse(l[0])).ToList();
        var ups = lines.Where(l => l[2] == "up").Select(l => long.Parse(l[0])).ToList();
        Assert.Equal(3, downs.Count);
        // A press recorded at frame 40 must have its release at 41, even though both reached the
        // program between two frames.
        Assert.Equal(downs.Select(f => f + 1), ups); // held for one frame each
        Assert.DoesNotContain(lines, l => l[3] == "Enter"); // the program's own
        using var prefs = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName));
        Assert.Equal(1, prefs.GetInt(SettingKeys.Fullscreen, -1));
    }

    /// <summary>
    /// VirtualDisplay finds the window by comparing its whole title with this text, so it must
    /// match exactly.
    /// </summary>
    private const string DesktopTitle = "Catchfire";

    /// <summary>The file's text while the program may still be writing it.</summary>
    private static string ReadShared(string path)
    {
        // The program may hold the log open for writing, so the reader has to allow that; sharing
        // for reading only could make the open fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Only the matched part is returned, so other output does not affect a comparison. Missing
    /// summaries throw, since two empty results would otherwise count as equal.
    /// </summary>
    private static string Summary(string output) =>
        SummaryLine().Match(output) is { Success: true } m ? m.Value : throw new Xunit.Sdk.XunitException($"no summary in:\n{output}");

    [GeneratedRegex(@"frames \d+, entities \d+, state hash [0-9a-f]{16}")]
    private static partial Regex SummaryLine();
}
