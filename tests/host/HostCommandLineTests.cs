/*
 * Checks how arguments become options without starting a process: HostCommandLine.Parse is called
 * directly, with string writers in place of the two output streams where the text matters. It
 * returns the options, or null when the program should stop, with the exit code in an out
 * parameter. Further tests take options a step on, into the run options, the window's start and
 * the defaults a recording supplies, where flags, stored settings and recorded values compete.
 * Stores and scripts are built in memory, so no test here depends on files left by another.
 */
using Catchfire.Host;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Input;

namespace Catchfire.Tests.Host;

/// <summary>The program's command line, read without starting the program.</summary>
public class HostCommandLineTests
{
    /// <summary>
    /// This has to be a const, because attribute arguments must be compile-time constants and an
    /// interpolated string is one only when its parts are constant strings.
    /// </summary>
    private const string Whole = "a whole number from 1 to 2147483647";

    /// <summary>
    /// The numbers probe both sides of the range: 0 and -3 lie below it, 2147483648 is one above
    /// int.MaxValue, and the twenty nines overflow even 64 bits. For the window size, 300x200 fails
    /// on its width alone, since 200 is above the minimum height of 180. A blank value counts as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData($"--frames takes {Whole}, not 'abc'.", "--frames", "abc")]
    [InlineData($"--frames takes {Whole}, not '1e3'.", "--frames", "1e3")]
    [InlineData($"--frames takes {Whole}, not '2147483648'.", "--frames", "2147483648")]
    [InlineData($"--frames takes {Whole}, not '99999999999999999999'.", "--frames", "99999999999999999999")]
    [InlineData($"--frames takes {Whole}, not '0'.", "--frames", "0")]
    [InlineData($"--frames takes {Whole}, not '-3'.", "--frames=-3")]
    [InlineData($"--frames needs a value ({Whole}) before --headless.", "--frames", "--headless")]
    [InlineData($"--frames needs a value ({Whole}).", "--headless", "--frames")]
    [InlineData("--frames is given more than once.", "--frames", "5", "--frames", "6")]
    [InlineData($"--dump-every takes {Whole}, not 'abc'.", "--dump-state", "d.json", "--dump-every", "abc")]
    [InlineData($"--dump-every needs a value ({Whole}) before --dump-state.", "--dump-every", "--dump-state", "d.json")]
    [InlineData("--seed takes a whole number from -2147483648 to 2147483647, not '99999999999'.", "--seed", "99999999999")]
    [InlineData("--input needs a value (FILE) before --frames.", "--input", "--frames", "5")]
    [InlineData("--lang takes ja or en, not 'fr'.", "--lang", "fr")]
    [InlineData("--platform needs a value (pc or tablet).", "--platform")]
    [InlineData("--input needs a value (FILE), not an empty one.", "--input", "")]
    [InlineData("--data-dir needs a value (DIR), not an empty one.", "--data-dir", " ")]
    [InlineData("--screenshot takes a path ending in .png, not 'shot'.", "--screenshot", "shot")]
    [InlineData("unknown option --fram; did you mean --frames?", "--fram", "5")]
    [InlineData("unknown option --bogus.", "--bogus")]
    [InlineData("unexpected argument 'extra'.", "--headless", "extra")]
    [InlineData("--windowed and --fullscreen cannot be used together.", "--windowed", "--fullscreen")]
    [InlineData("--ad-sim takes none, fail-load, fail-show or close-early, not 'fail'.", "--ad-sim", "fail")]
    [InlineData("--window-size takes a size such as 1280x720, from 320x180 to 16384x16384, not '1280'.", "--window-size", "1280")]
    [InlineData("--window-size takes a size such as 1280x720, from 320x180 to 16384x16384, not '300x200'.", "--window-size", "300x200")]
    [InlineData("--window-size takes a size such as 1280x720, from 320x180 to 16384x16384, not '-1x720'.", "--window-size", "-1x720")]
    [InlineData("--window-size sizes the window; it cannot be used with --headless.", "--headless", "--window-size", "800x450")]
    public void A_wrong_command_line_is_one_error_line_and_a_pointer_to_help_on_standard_error(string message, params string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        // Null options tell the caller to stop, and exitCode says with which status.
        var options = HostCommandLine.Parse(args, output, error, out var exitCode);

        Assert.Null(options);
        Assert.Equal(1, exitCode);
        Assert.Equal("", output.ToString());
        // The whole text is compared, so a second error line or a usage dump would fail the test
        // as surely as a wrong message.
        Assert.Equal($"error: {message}\nRun with --help to see the options.\n", error.ToString().ReplaceLineEndings("\n"));
    }

    // The content cache is opened before the command line is parsed, in the folder --data-dir names.
    [Theory]
    [InlineData("--data-dir", "/tmp/a")]
    [InlineData("--data-dir=/tmp/b", "--frames", "3")]
    [InlineData("--data-dir:/tmp/c")]
    [InlineData("--frames", "3", "--headless")]
    [InlineData("--input", "x.input", "--data-dir", "/tmp/d", "--seed", "4")]
    public void The_data_folder_looked_up_early_is_the_one_the_command_line_gives(params string[] args)
    {
        var options = HostCommandLine.Parse(args, new StringWriter(), new StringWriter(), out _);
        Assert.NotNull(options);
        // Peek works on the raw arguments, so it has to agree with the parser on the spaced, '='
        // and ':' forms, and also when the option is absent, as in the fourth case.
        Assert.Equal(options.DataDir, DataFolder.Peek(args));
    }

    [Fact]
    public void Help_goes_to_standard_output_and_offers_no_arguments_but_options()
    {
        var (output, error) = (new StringWriter(), new StringWriter());

        // Help gives null options too, but with exit code 0, so null by itself does not mean an
        // error.
        Assert.Null(HostCommandLine.Parse(["--help"], output, error, out var exitCode));

        Assert.Equal(0, exitCode);
        Assert.Equal("", error.ToString());
        Assert.Contains("--frames <N>", output.ToString());
        // Such a line in the help would promise that loose words are accepted, while Parse rejects
        // them as unexpected arguments.
        Assert.DoesNotContain("additional arguments", output.ToString());
    }

    /// <summary>
    /// Leaving the flag out gives null, which is kept apart from an explicit 'none'.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("none", AdSimulation.none)]
    [InlineData("fail-load", AdSimulation.failLoad)]
    [InlineData("fail-show", AdSimulation.failShow)]
    [InlineData("close-early", AdSimulation.closeEarly)]
    public void The_simulated_ads_fail_as_asked_and_the_run_is_told(string? word, AdSimulation? simulation)
    {
        var options = HostCommandLine.Parse(word is null ? [] : ["--ad-sim", word], TextWriter.Null, TextWriter.Null, out _);
        Assert.Equal(simulation, options!.AdSimulation);
        // The choice must also survive the copy from the host's options into the run's options,
        // null included.
        Assert.Equal(simulation, HostProgram.RunOptionsFor(options, null, null).AdSimulation);
    }

    [Fact]
    public void Values_at_the_ends_of_their_ranges_are_taken()
    {
        // Besides the limits, this covers a seed whose leading '-' must not be read as an option,
        // an upper-case .PNG extension, and a capital X in the smallest window size.
        var options = HostCommandLine.Parse(
            ["--frames", "2147483647", "--seed", "-2147483648", "--dump-state", "d.json", "--dump-every", "1", "--screenshot", "SHOT.PNG", "--window-size", "320X180"],
            TextWriter.Null, TextWriter.Null, out var exitCode);

        Assert.Equal(0, exitCode);
        Assert.Equal((int.MaxValue, int.MinValue, 1, "SHOT.PNG"), (options!.Frames, options.Seed, options.DumpEvery, options.ScreenshotPath));
        Assert.Equal((320, 180), options.WindowSize);
    }

    /// <summary>
    /// The flag comes first, then the stored controls (1 gives pc, 0 gives tablet). For the
    /// language, --lang comes first; the system's language is used only when none is stored and
    /// nothing is being recorded, and otherwise the result is null.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "tablet", "en")]  // a first start: the system's language (English here)
    [InlineData(null, 1, null, null, "pc", "en")]         // the menu chose the keyboard
    [InlineData("tablet", 1, null, null, "tablet", "en")] // the flag wins over the menu's choice
    [InlineData(null, 0, 0, null, "tablet", null)]        // a language stored: the game reads it
    [InlineData(null, null, null, "ja", "tablet", "ja")]  // --lang
    [InlineData(null, 1, null, null, "pc", null, "rec.txt")] // a recorded session keeps the scene's language, as its headless replay does
    public void The_window_takes_the_controls_chosen_in_the_menu_and_on_a_first_start_the_systems_language(
        string? flag, int? storedControls, int? storedLanguage, string? lang, string platform, string? language, string? record = null)
    {
        var store = new Catchfire.Platform.Prefs.MemoryPreferenceStore();
        // A value is stored only when the case has one, because a missing key and a stored 0 lead
        // to different results.
        if (storedControls is { } c) store.SetInt(Catchfire.Platform.Prefs.SettingKeys.Controls, c);
        if (storedLanguage is { } l) store.SetInt(Catchfire.Presentation.Language.LangTypeKey, l);

        // The system's language is passed in as a function fixed to English, so the result does
        // not depend on the machine running the test.
        var run = GameLoading.ForWindow(new HostOptions { Platform = flag, Language = lang, RecordPath = record }, store, () => HostLanguage.en);

        // An unset platform is read as tablet here, so the test accepts either null or an explicit
        // tablet.
        Assert.Equal((platform, language), (run.Platform ?? "tablet", run.Language));
    }

    [Theory]
    [InlineData(null, null, 3, "pc", "")]
    [InlineData(3, "pc", 3, "pc", "")]
    [InlineData(5, null, 5, "pc", "rec.txt was recorded with --seed 3; with --seed 5 the run will differ from the recording.")]
    [InlineData(null, "tablet", 3, "tablet", "rec.txt was recorded with --platform pc; with --platform tablet the run will differ from the recording.")]
    public void A_replay_takes_the_recordings_seed_and_platform_and_warns_of_a_flag_that_differs(int? seed, string? platform, int runSeed, string runPlatform, string warning)
    {
        var script = new InputScript { Recorded = new RecordingHeader(DateTime.Now, 3, "scenes/main.yaml", "pc") };
        var warnings = new List<string>();

        // Apply fills in what the flags left out and adds a warning for a flag that differs. With
        // seed 5 and no platform, the run keeps 5, takes pc from the recording and gets one
        // warning.
        var run = RecordingDefaults.Apply(new HostOptions { InputPath = "rec.txt", Seed = seed, Platform = platform }, script, warnings);

        Assert.Equal((runSeed, runPlatform), (run.Seed, run.Platform));
        Assert.Equal(warning, string.Join("\n", warnings));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("tablet", "")]
    [InlineData("pc", "rec.txt was recorded with --platform tablet; with --platform pc the run will differ from the recording.")]
    public void A_recording_without_a_platform_was_made_with_the_games_choice(string? platform, string warning)
    {
        // The header has no platform, and tablet stands in for it when flags are compared: pc
        // draws a warning, tablet does not, and with no flag the platform stays null.
        var script = new InputScript { Recorded = new RecordingHeader(DateTime.Now, 3, "scenes/main.yaml", null) };
        var warnings = new List<string>();

        var run = RecordingDefaults.Apply(new HostOptions { InputPath = "rec.txt", Platform = platform }, script, warnings);

        Assert.Equal(platform, run.Platform);
        Assert.Equal(warning, string.Join("\n", warnings));
    }
}
