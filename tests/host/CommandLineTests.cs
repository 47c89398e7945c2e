/*
 * Checks the desktop program from outside: tests start it as a process through DesktopProgram,
 * wait for it to end, and compare exit code, standard output and standard error. RunHeadless takes
 * the display variables out of the child's environment, so leaving out --headless leads to the
 * no-display fallback instead of a window. Nothing is shared in memory between runs; what passes
 * between a test and the program goes through arguments and temporary files or folders, which the
 * finally blocks delete even when an assertion fails.
 */
using Catchfire.Platform.Prefs;

namespace Catchfire.Tests.Host;

/// <summary>The desktop program without a window: headless runs, the fallback without a display, bad flags.</summary>
public class CommandLineTests
{
    [Fact]
    public void A_seeded_headless_run_prints_the_same_summary_every_time()
    {
        // Two separate processes are compared, so equal output cannot come from state kept in
        // memory between the runs.
        var a = DesktopProgram.RunHeadless("--headless", "--frames", "600", "--seed", "1");
        var b = DesktopProgram.RunHeadless("--headless", "--frames", "600", "--seed", "1");

        Assert.Equal(0, a.exitCode);
        Assert.StartsWith("frames 600, entities ", a.output);
        Assert.Equal(a.output, b.output);
    }

    // The window's start reads --data-dir early, for the content cache; a blank one is still the
    // command line's error, not a crash.
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void A_blank_data_folder_is_the_command_lines_error(string dir)
    {
        // There is no --headless here, so the blank folder has to be reported even on the path
        // that would otherwise fall back for want of a display.
        var run = DesktopProgram.RunHeadless("--frames", "1", "--data-dir", dir);

        Assert.Equal(1, run.exitCode);
        Assert.Contains("--data-dir needs a value (DIR), not an empty one.", run.error);
        Assert.DoesNotContain("exception", run.error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_runs_the_headless_demo()
    {
        var dir = Directory.CreateTempSubdirectory("catchfire-nodisplay-").FullName;
        // The log of the last window session is left as it was.
        var log = Path.Combine(dir, Catchfire.Host.GameLog.FileName);
        File.WriteAllText(log, "the last window session\n");
        try
        {
            var run = DesktopProgram.RunHeadless("--frames", "60", "--data-dir", dir);
            // This is the reference for the fallback's summary. Neither run names a seed, so the
            // comparison also needs the default start to be the same each time.
            var headless = DesktopProgram.RunHeadless("--headless", "--frames", "60");

            Assert.Equal(0, run.exitCode);
            var lines = run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("no display (", lines[0]);
            Assert.EndsWith("running the headless demo instead", lines[0].TrimEnd());
            // Split took the '\n' away, and adding it back restores the line exactly; where lines
            // end in "\r\n", the '\r' is still at the end of lines[1].
            Assert.Equal(headless.output, lines[1] + "\n");
            Assert.Equal("the last window session\n", File.ReadAllText(log));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_with_a_data_folder_keeps_its_preset_values_in_the_folders_store()
    {
        var dir = Directory.CreateTempSubdirectory("catchfire-preset-").FullName;
        try
        {
            var run = DesktopProgram.RunHeadless("--headless", "--frames", "2", "--data-dir", dir, "--set", "marker=int:41", "--set", "ratio=float:0.25");

            Assert.Equal(0, run.exitCode);
            // The program has ended by now, so the store is read as it was left on disk. The using
            // declaration closes it on leaving the try block, before the finally block deletes the
            // folder.
            using var store = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName));
            Assert.Equal(41, store.GetInt("marker"));
            // 0.25 has an exact binary form, so the float can be compared without a tolerance.
            Assert.Equal(0.25f, store.GetFloat("ratio"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_refuses_a_damaged_store_in_its_data_folder_and_leaves_it_as_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("catchfire-damaged-").FullName;
        try
        {
            var file = Path.Combine(dir, SqlitePreferenceStore.FileName);
            // The cast keeps the low eight bits: 0, 7, 14 and so on, with index 37 giving 259,
            // stored as 3. The result is a fixed pattern that lacks the header an SQLite file
            // begins with.
            var bytes = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
            File.WriteAllBytes(file, bytes);

            var run = DesktopProgram.RunHeadless("--headless", "--frames", "2", "--data-dir", dir);

            Assert.Equal(1, run.exitCode);
            Assert.StartsWith($"error: the preference file {file} is damaged", run.error);
            Assert.DoesNotContain("state hash", run.output);
            // Comparing the whole content catches a store that was repaired, recreated or appended
            // to, which the error message alone would not show.
            Assert.Equal(bytes, File.ReadAllBytes(file));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("money=str:1", "--set 'money=str:1': unknown kind 'str'")]
    [InlineData("money", "--set 'money' is not a stored value")]
    public void A_bad_preset_is_one_error_line_with_the_help_hint_and_runs_nothing(string preset, string problem)
    {
        // A valid preset comes first, so the test also shows that one good --set does not let the
        // run start when a later one is bad.
        var run = DesktopProgram.RunHeadless("--headless", "--frames", "2", "--set", "ok=int:1", "--set", preset);

        Assert.NotEqual(0, run.exitCode);
        Assert.DoesNotContain("state hash", run.output);
        var lines = run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        // Only the start of the message is fixed; the program may go on to explain the accepted
        // form after it.
        Assert.StartsWith("error: " + problem, lines[0]);
        Assert.Equal("Run with --help to see the options.", lines[1]);
    }

    /// <summary>
    /// The cases cover an unknown flag, values that are not plain whole numbers, 2147483648 (one
    /// more than an int holds), a flag standing where a value belongs, an unsupported language, and
    /// --dump-filter without --dump-state.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--headless", "--frames", "1e3")]
    [InlineData("--headless", "--dump-state", "d.json", "--dump-every", "2147483648")]
    [InlineData("--frames", "--headless")]
    [InlineData("--lang", "fr")]
    [InlineData("--headless", "--dump-filter", "Player")]
    public void A_bad_command_line_is_an_error_and_runs_nothing(params string[] args)
    {
        var run = DesktopProgram.RunHeadless(args);

        Assert.Equal(1, run.exitCode);
        Assert.Equal("", run.output);
        var lines = run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Equal("Run with --help to see the options.", lines[1].TrimEnd());
    }

    /// <summary>
    /// The first string of a case is what the error must name; the rest are the program's
    /// arguments.
    /// </summary>
    [Theory]
    [InlineData("the summary", "--headless", "--frames", "5")]
    [InlineData("the no-display notice", "--frames", "5")]
    [InlineData("the help", "--help")]
    public void With_standard_output_closed_the_error_says_what_could_not_be_written(string what, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("catchfire-closed-").FullName;
        try
        {
            // The child is started through sh, which closes standard output before handing over to
            // dotnet, so this test needs a POSIX shell. The captured output is empty by design,
            // which leaves the exit code and standard error to check.
            var run = DesktopProgram.RunWithOutputClosed([.. args, "--data-dir", dir]);

            Assert.Equal(1, run.exitCode);
            Assert.StartsWith($"error: could not write {what} to standard output: ", run.error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_broken_input_script_is_an_error_naming_file_and_line_and_runs_nothing()
    {
        var script = Path.Combine(Path.GetTempPath(), $"catchfire-bad-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, "0 key down Right\n5\n");
        try
        {
            var run = DesktopProgram.RunHeadless("--headless", "--input", script);

            Assert.Equal(1, run.exitCode);
            Assert.Equal("", run.output);
            Assert.Contains($"{script}:2: expected an event after the frame number", run.error);
            Assert.DoesNotContain("exception", run.error, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void A_replay_runs_with_the_recordings_seed_and_platform_and_warns_when_told_otherwise()
    {
        var script = Path.Combine(Path.GetTempPath(), $"catchfire-rec-{Guid.NewGuid():N}.txt");
        // The leading comment line is not idle text: the replay takes its seed and platform from
        // it when no flags give them.
        File.WriteAllText(script, "# recorded 2025-01-31 18:05:00: seed 3, scene scenes/main.yaml, platform pc\n0 key down Right\n40 key up Right\n");
        try
        {
            // Past the tutorial, the stage beside the lobby is drawn with the seed (3 and 4 draw different ones).
            var replayed = DesktopProgram.RunHeadless("--headless", "--input", script, "--frames", "60", "--set", "finishedTutorial=int:3");
            var asRecorded = DesktopProgram.RunHeadless("--headless", "--input", script, "--frames", "60", "--set", "finishedTutorial=int:3", "--seed", "3", "--platform", "pc");
            // A flag that contradicts the recording wins: the run still ends with 0, uses seed 4
            // and only warns.
            var otherSeed = DesktopProgram.RunHeadless("--headless", "--input", script, "--frames", "60", "--set", "finishedTutorial=int:3", "--seed", "4");

            Assert.Equal((0, ""), (replayed.exitCode, replayed.error));
            Assert.Equal(asRecorded.output, replayed.output);
            Assert.Equal(0, otherSeed.exitCode);
            // This relies on seeds 3 and 4 drawing different stages. If a change to the draw makes
            // them agree, choose another seed here.
            Assert.NotEqual(replayed.output, otherSeed.output);
            Assert.Equal($"warning: {script} was recorded with --seed 3; with --seed 4 the run will differ from the recording.", otherSeed.error.TrimEnd());
        }
        finally
        {
            File.Delete(script);
        }
    }
}
