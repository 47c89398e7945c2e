using Catchfire.Host.Window;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;

namespace Catchfire.Host;

/// <summary>The program: reads the command line and runs the window, a headless run, or the headless demo when there is no display.</summary>
public static class HostProgram
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        StartupTimes.Begin();
        // The command line is read, and the game loaded, on workers while the window (hidden
        // until the game is ready) opens, when the arguments may ask for a window at all. One
        // thread of our own starts them: the main thread goes straight to the window.
        var mayOpenWindow = MayOpenWindow(args);
        if (mayOpenWindow)
        {
            StartupGC.Begin();
            // Before any thread of ours starts: the C library's environment may not change while
            // another thread reads it.
            ComposeTable.Skip();
            StartupWarmUp.Start();
        }
        var parsing = new TaskCompletionSource<Parsed>();
        var displayFound = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                var cache = mayOpenWindow ? GameLoading.CacheFor(args) : null;
                var texts = new TaskCompletionSource<IReadOnlyCollection<string>>(TaskCreationOptions.RunContinuationsAsynchronously);
                var contentFolder = mayOpenWindow ? GameLoading.StartContentFolder(cache, t => texts.TrySetResult(t)) : null;
                var o = HostCommandLine.Parse(args, output, error, out var code);
                var loading = o is { Headless: false, CheckContent: false } ? new GameLoading(o, DataFolder.Resolve(o.DataDir), contentFolder, cache, displayFound.Task, error, texts.Task) : null;
                parsing.SetResult(new Parsed(o, code, loading));
            }
            catch (Exception e)
            {
                parsing.SetException(e);
            }
        }) { IsBackground = true, Name = "startup" }.Start();
        string? noDisplay = null;
        var hasDisplay = mayOpenWindow && DisplayCheck.HasDisplay(out noDisplay);
        displayFound.SetResult(hasDisplay);
        var window = hasDisplay && OpenWindow(out noDisplay);
        StartupTimes.Mark("window");
        DisplayCheck.Release();
        try
        {
            var (options, exitCode, loading) = GameLoading.Take(parsing.Task);
            // Only the window's session holds off collections until its first frame (see DesktopGame).
            if (options is null or { Headless: true } or { CheckContent: true } || !window) StartupGC.End();
            if (options is { CheckContent: true })
            {
                if (window) DesktopGame.CloseWindow();
                return ContentCheck.Run(options.CheckContentFolder, output, error);
            }
            if (options is null || options.Headless)
            {
                if (window) DesktopGame.CloseWindow();
                return options is null ? exitCode : RunHeadless(options, output, error);
            }
            if (!window && (noDisplay is not null || !DisplayCheck.HasDisplay(out noDisplay)))
            {
                loading!.Settle(); // its world must be done before the headless run makes another
                loading.DisposeOpened();
                return NoDisplay(options, noDisplay!, output, error);
            }
            return DesktopGame.Run(options, loading!, output, error);
        }
        catch (Exception e) when (e is ContentException or FormatException or FileNotFoundException or DirectoryNotFoundException or KeyNotFoundException or PreferenceFileException)
        {
            error.WriteLine($"error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {e.Message}");
            return 1;
        }
        finally
        {
            StartupGC.End();
        }
    }

    private sealed record Parsed(HostOptions? options, int exitCode, GameLoading? loading);

    private static bool OpenWindow(out string? reason)
    {
        var opened = DesktopGame.OpenHiddenWindow();
        reason = opened ? null : $"the window could not be opened ({RaylibLog.LastProblem ?? "raylib gave no reason"})";
        return opened;
    }

    /// <summary>False when the arguments surely ask for no window (help, a headless run, a content check).</summary>
    internal static bool MayOpenWindow(string[] args) =>
        !args.Any(a => a is "--headless" or "--check-content" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version"
            || a.StartsWith("--check-content=", StringComparison.Ordinal));

    /// <summary>Says there is no display and runs the headless demo instead; a screenshot cannot be made without one.</summary>
    internal static int NoDisplay(HostOptions options, string reason, TextWriter output, TextWriter error)
    {
        if (options.ScreenshotPath is not null || options.ExitAfterFirstFrame)
        {
            error.WriteLine($"error: no display ({reason}); a screenshot or a drawn frame needs one (try xvfb-run -a)");
            return 1;
        }
        WriteFailure.WriteLine(output, "the no-display notice", $"no display ({reason}): running the headless demo instead");
        return RunHeadless(options, output, error);
    }

    /// <summary>
    /// Runs the scene without a window and prints the runner's summary (and, before it, warnings on
    /// <paramref name="error"/>). A run that saves into the preference file and cannot says so and fails.
    /// </summary>
    internal static int RunHeadless(HostOptions options, TextWriter output, TextWriter error)
    {
        var script = LoadScript(options);
        var warnings = new List<string>();
        options = RecordingDefaults.Apply(options, script, warnings);
        foreach (var w in warnings) error.WriteLine($"warning: {w}");
        var store = NewHeadlessStore(options);
        var saveFailed = false;
        if (store is SqlitePreferenceStore file)
            file.Problem = problem => { saveFailed = true; error.WriteLine($"error: {problem}"); };
        try
        {
            // --verbose: each flush of the preference file says what it made durable.
            var prefs = options.Verbose && store is SqlitePreferenceStore ? new FlushReport(store, output, () => saveFailed) : store;
            var run = RunOptionsFor(options, script, prefs);
            var seed = run.Seed;
            var soak = options.Soak ? new Catchfire.Autoplay.SoakInput(seed, Math.Min(20000, run.Frames / 5)) : null;
            var bot = soak?.Bot ?? (options.Autoplay ? new Catchfire.Autoplay.AutoPlayer(seed) : null);
            run.Auto = (IAutoInput?)soak ?? bot;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var summary = HeadlessRunner.Run(run);
            clock.Stop();
            WriteFailure.WriteLine(output, "the summary", summary.ToString());
            if (bot is not null) WriteFailure.WriteLine(output, "the autoplay summary", $"autoplay: {bot.Report()}");
            if (soak is not null) WriteFailure.WriteLine(output, "the soak figures", soak.Report());
            if (bot is not null) WriteFailure.WriteLine(output, "the speed", Speed(summary.frames, run.FrameTime, clock.Elapsed));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
        return saveFailed ? 1 : 0;
    }

    /// <summary>Frames simulated per second of real time and the multiple of real time that is.</summary>
    internal static string Speed(long frames, float frameTime, TimeSpan elapsed)
    {
        var seconds = Math.Max(elapsed.TotalSeconds, 1e-6);
        var perSecond = frames / seconds;
        return FormattableString.Invariant($"speed: {frames} frames in {seconds:0.000} s, {perSecond:0} frames/s, {perSecond * frameTime:0.0}x real time");
    }

    /// <summary>
    /// The store of a headless run: the preference file of the folder that --headless --data-dir
    /// names (read and written like the window's; one that cannot be opened is an error, left as
    /// it is), else a fresh in-memory one, so runs never touch saved files unasked and seeded runs agree.
    /// </summary>
    private static IPreferenceStore NewHeadlessStore(HostOptions options)
    {
        if (!options.Headless || options.DataDir is null) return new MemoryPreferenceStore();
        var folder = DataFolder.Resolve(options.DataDir);
        Directory.CreateDirectory(folder);
        return SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName));
    }

    internal static InputScript? LoadScript(HostOptions options) =>
        options.InputPath is null ? null : InputScript.Load(options.InputPath);

    // --lang stores the game's language before the world is made, where the game reads it; a
    // --set of the same key, written after it, has the last word.
    private static IEnumerable<PreferencePreset> LanguagePresets(HostOptions options) =>
        options.Language is null ? Array.Empty<PreferencePreset>()
            : new[] { new PreferencePreset(Catchfire.Presentation.Language.LangTypeKey, false, (int)Enum.Parse<HostLanguage>(options.Language), 0) };

    /// <summary>The runner's options for these command-line options; the window builds its session from the same.</summary>
    internal static RunOptions RunOptionsFor(HostOptions options, InputScript? script, IPreferenceStore? prefs) => new()
    {
        Frames = options.Frames ?? HostOptions.DefaultHeadlessFrames,
        Seed = options.Seed ?? HostOptions.DefaultSeed,
        Scene = options.ScenePath,
        Input = script,
        DumpStatePath = options.DumpStatePath,
        DumpEvery = options.DumpEvery,
        DumpFilter = options.DumpFilter,
        Presets = LanguagePresets(options).Concat(options.Presets).ToList(),
        Prefs = prefs,
        Options = options.Platform is null ? new() : new() { ["platform"] = options.Platform },
        AdSimulation = options.AdSimulation,
    };
}
