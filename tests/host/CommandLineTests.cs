using Catchfire.Platform.Prefs;

namespace Catchfire.Tests.Host;

/// <summary>The desktop program without a window: headless runs, the fallback without a display, bad flags.</summary>
public class CommandLineTests
{
    [Fact]
    public void A_seeded_headless_run_prints_the_same_summary_every_time()
    {
        var a = DesktopProgram.RunHeadless("--headless", "--frames", "600", "--seed", "1");
        var b = DesktopProgram.RunHeadless("--headless", "--frames", "600", "--seed", "1");

        Assert.Equal(0, a.exitCode);
        Assert.StartsWith("frames 600, entities ", a.output);
        Assert.Equal(a.output, b.output);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_runs_the_headless_demo()
    {
        var dir = Directory.CreateTempSubdirectory("catchfire-nodisplay-").FullName;
        try
        {
            var run = DesktopProgram.RunHeadless("--frames", "60", "--data-dir", dir);
            var headless = DesktopProgram.RunHeadless("--headless", "--frames", "60");

            Assert.Equal(0, run.exitCode);
            var lines = run.output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("no display (", lines[0]);
            Assert.EndsWith("running the headless demo instead", lines[0].TrimEnd());
            Assert.Equal(headless.output, lines[1] + "\n");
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
            using var store = SqlitePreferenceStore.Open(Path.Combine(dir, SqlitePreferenceStore.FileName));
            Assert.Equal(41, store.GetInt("marker"));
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
            var bytes = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
            File.WriteAllBytes(file, bytes);

            var run = DesktopProgram.RunHeadless("--headless", "--frames", "2", "--data-dir", dir);

            Assert.Equal(1, run.exitCode);
            Assert.StartsWith($"error: the preference file {file} is damaged", run.error);
            Assert.DoesNotContain("state hash", run.output);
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
    public void A_bad_preset_is_one_error_line_and_runs_nothing(string preset, string problem)
    {
        var run = DesktopProgram.RunHeadless("--headless", "--frames", "2", "--set", "ok=int:1", "--set", preset);

        Assert.NotEqual(0, run.exitCode);
        Assert.DoesNotContain("state hash", run.output);
        var line = Assert.Single(run.error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith(problem, line);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--lang", "fr")]
    [InlineData("--headless", "--dump-filter", "Player")]
    public void A_bad_command_line_is_an_error_and_runs_nothing(params string[] args)
    {
        var run = DesktopProgram.RunHeadless(args);

        Assert.NotEqual(0, run.exitCode);
        Assert.DoesNotContain("state hash", run.output);
        Assert.NotEqual("", run.error.Trim());
    }
}
