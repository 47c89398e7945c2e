/*
 * Turns the argument array into a HostOptions record in one pass through Parse, which keeps its
 * state in locals. It declares the options, registers limits on their values and rules between
 * them, and sets an action that copies the parsed values into the result. Parsing comes first and
 * errors end the call there with exit code 1; only then does Invoke run either that action or the
 * library's help or version. The caller gets options just when the action ran, so null with exit
 * code 0 means the command line was already answered.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using Catchfire.Platform.Prefs;

namespace Catchfire.Host;

/// <summary>The program's command line (System.CommandLine): its options, checks and help text.</summary>
public static class HostCommandLine
{
    /// <summary>
    /// Parses the arguments. Returns the options to run with, or null when the command line was
    /// answered already (help) or is wrong; then <paramref name="exitCode"/> says which and the
    /// text went to the writers.
    /// </summary>
    public static HostOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // Holds the limits on single options: the calls below pair an option with the values it
        // takes, and the same object is asked for the errors once the arguments are parsed.
        var values = new OptionValues();
        var headless = new Option<bool>("--headless") { Description = "Run without a window through the headless runner and print its summary." };
        var frames = new Option<int?>("--frames") { Description = "Frames to run (headless: 600 when not given; with --screenshot: the frame to save, 1 when not given; in the window: quit after this many).", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render the frames in the window, save the last one as a PNG and exit.", HelpName = "PATH" };
        // Nullable, so that a missing seed stays apart from --seed 0: null goes through to
        // HostOptions, where a replayed recording can still fill in its own. The default named in
        // the description is not set here.
        var seed = new Option<int?>("--seed") { Description = $"Seed of the game's random numbers (default: a replayed recording's seed, else {HostOptions.DefaultSeed}).", HelpName = "S" };
        values.Whole(frames, 1, int.MaxValue);
        values.Whole(seed, int.MinValue, int.MaxValue);
        values.PathEndingIn(screenshot, ".png");
        // GameLoading.CacheFor looks for the data folder in the raw arguments, through
        // DataFolder.Peek, before this parse has a result. A change to the option's name or form
        // has to be matched there, or the content cache and the game would use different folders.
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for settings, progress and the log (default: the user's local data folder + Catchfire).", HelpName = "DIR" };
        var lang = new Option<string?>("--lang") { Description = "Language of the game and its menus, kept as the game's language setting.", HelpName = "ja|en" };
        values.OneOf(lang, "ja", "en");
        // This flag and --fullscreen feed one three-state setting, Fullscreen: false for this one,
        // true for the other, and null when neither is given, which leaves the choice to the saved
        // setting.
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window, whatever the saved setting." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (borderless), whatever the saved setting." };
        var platform = new Option<string?>("--platform") { Description = "Controls to play with: pc (the keyboard: arrow keys and space, or as bound in the pause menu) or tablet (touch pads; the mouse drags on the left half). Default: a replayed recording's platform, else the choice made in the pause menu, else tablet.", HelpName = "pc|tablet" };
        values.OneOf(platform, "pc", "tablet");
        var windowSize = new Option<(int, int)?>("--window-size") { Description = "Open the window at this size in pixels, whatever the saved size (screenshots too).", HelpName = "WxH" };
        values.Size(windowSize, HostSettings.MinWindowWidth, HostSettings.MinWindowHeight, 16384);
        var verbose = new Option<bool>("--verbose") { Description = "Show every line of the log on the console (the game's debug lines too), not only warnings and errors. Headless with --data-dir: print the banked money after each flush of the preference file." };
        var scene = new Option<string?>("--scene") { Description = "Start from another scene file.", HelpName = "FILE" };
        var input = new Option<string?>("--input") { Description = "Play an input script (docs/input-scripts.md), headless or in the window.", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "Write the input of a session played in the window as an input script.", HelpName = "FILE" };
        var dumpState = new Option<string?>("--dump-state") { Description = "Write the runner's state dump (JSON) at the end of the run.", HelpName = "FILE" };
        var dumpEvery = new Option<int?>("--dump-every") { Description = "With --dump-state: write one JSON line every N frames instead.", HelpName = "N" };
        // The lower limit of 1 keeps 0 free: the action below stores 0 in DumpEvery when the
        // option is absent, so 0 means no interval.
        values.Whole(dumpEvery, 1, int.MaxValue);
        var dumpFilter = new Option<string?>("--dump-filter") { Description = "With --dump-state: keep only this entity and its children in the dump's scene (a name, or a path from a root such as Lobby/Player).", HelpName = "NAME" };
        var set = new Option<string[]>("--set") { Description = $"Store a value in the preference store before the game starts, such as money=float:120 or udemae=int:2 ({PreferencePreset.Form}); repeatable.", HelpName = "KEY=KIND:VALUE" };
        // The option repeats, so its result carries a token for each use, and each malformed one
        // gets its own error. Checking here matters because the action below hands the same
        // strings to PreferencePreset.Parse, which has no way to report a bad one as a command
        // line error.
        set.Validators.Add(r =>
        {
            foreach (var token in r.Tokens)
                if (!PreferencePreset.TryParse(token.Value, out _, out var problem)) r.AddError($"--set {problem}");
        });
        var adSim = new Option<string?>("--ad-sim") { Description = $"Make the simulated ads fail for this run: none, fail-load, fail-show or close-early (default: the setting {SettingKeys.AdSimulation}, else none).", HelpName = "MODE" };
        // The accepted words come from the class that later parses the chosen one, so a mode added
        // there is accepted here too; only the description lists them by hand.
        values.OneOf(adSim, AdSimulationWords.Words);
        var debugOverlay = new Option<bool>("--debug-overlay") { Description = "Start with the debug overlay shown (frame time, entities, bullets, phase, difficulty); F3 shows or hides it." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the bot play with the keys (--platform pc): through the lobby's shops into runs, catching, readying and dodging. Headless, it prints runs, clears, failures, money, rank and the speed; in the window, --record records its keys." };
        var soak = new Option<bool>("--soak") { Description = "With --headless: the bot mixed with random keys, touches and window sizes; prints the largest entity count and registries and the managed heap after warm-up and at the end (docs/quality.md)." };
        // The folder may be left out, so the value alone cannot tell a bare --check-content from
        // no option at all: both give null. The action therefore reads the option's presence into
        // CheckContent and the folder, or null, into CheckContentFolder.
        var checkContent = new Option<string?>("--check-content") { Description = "Load every content file (every scene and template) of the content folder (the one above the working folder, else the game's), or of DIR, list every error and exit: 1 when there are any.", HelpName = "DIR", Arity = ArgumentArity.ZeroOrOne };
        var exitAfterFirstFrame = new Option<bool>("--exit-after-first-frame") { Description = "Quit right after the first drawn frame (startup benchmark).", Hidden = true };

        var root = new RootCommand("Catchfire: a side-scrolling pixel-art action game. With no options it opens the game's window.");
        // An option is parsed only once it is added to the root. A new one needs its declaration,
        // a place in this array and a line in the action below.
        foreach (var o in new Option[] { headless, frames, screenshot, seed, dataDir, lang, windowed, fullscreen, windowSize, platform, verbose, scene, input, record, dumpState, dumpEvery, dumpFilter, set, adSim, debugOverlay, autoplay, soak, checkContent, exitAfterFirstFrame })
            root.Options.Add(o);

        // Rules that involve more than one option live here. None returns early, so a command line
        // that breaks several gets a message for each.
        root.Validators.Add(r =>
        {
            // Asks whether the option was typed, not what its value is: a result the parser made
            // from a default is marked Implicit and does not count, or a rule could fire on an
            // option nobody gave.
            bool Has(Option o) => r.GetResult(o) is { Implicit: false };
            if (Has(windowed) && Has(fullscreen)) r.AddError("--windowed and --fullscreen cannot be used together.");
            if (Has(dumpEvery) && !Has(dumpState)) r.AddError("--dump-every needs --dump-state.");
            if (Has(dumpFilter) && !Has(dumpState)) r.AddError("--dump-filter needs --dump-state.");
            if (Has(headless) && Has(screenshot)) r.AddError("--screenshot draws in the window; it cannot be used with --headless.");
            if (Has(headless) && Has(windowSize)) r.AddError("--window-size sizes the window; it cannot be used with --headless.");
            if (Has(fullscreen) && Has(windowSize)) r.AddError("--window-size and --fullscreen cannot be used together.");
            if (Has(autoplay) && Has(input)) r.AddError("--autoplay and --input cannot be used together: the bot makes the input.");
            if (Has(soak) && !Has(headless)) r.AddError("--soak runs headless; add --headless.");
            if (Has(soak) && Has(input)) r.AddError("--soak and --input cannot be used together: the soak makes the input.");
            // A missing platform is null and passes, and the action then sets "pc" for the bot. So
            // --autoplay alone plays with pc, even where the pause menu stored tablet, since
            // GameLoading.ForWindow fills in only a null platform.
            if ((Has(autoplay) || Has(soak)) && r.GetValue(platform) == "tablet") r.AddError("--autoplay plays with the keys; it needs --platform pc (or none).");
            if (Has(headless) && Has(record)) r.AddError("--record records a session played in the window; with --headless there is no live input to record (use --input to replay one).");
            // Names the first other typed option only: --check-content art --verbose --soak
            // complains about --verbose.
            if (Has(checkContent) && r.Children.OfType<OptionResult>().FirstOrDefault(o => o.Option != checkContent && !o.Implicit) is { } other)
                r.AddError($"--check-content checks the content and exits; it cannot be used with {other.Option.Name}.");
        });

        // Stays null unless the action below runs, which is how help and version end up returning
        // no options.
        HostOptions? result = null;
        root.SetAction(r => result = new HostOptions
        {
            Headless = r.GetValue(headless),
            Frames = r.GetValue(frames),
            ScreenshotPath = r.GetValue(screenshot),
            Seed = r.GetValue(seed),
            DataDir = r.GetValue(dataDir),
            Language = r.GetValue(lang),
            Fullscreen = r.GetValue(fullscreen) ? true : r.GetValue(windowed) ? false : null,
            WindowSize = r.GetValue(windowSize),
            Verbose = r.GetValue(verbose),
            Platform = r.GetValue(platform) ?? (r.GetValue(autoplay) || r.GetValue(soak) ? "pc" : null),
            ScenePath = r.GetValue(scene),
            InputPath = r.GetValue(input),
            RecordPath = r.GetValue(record),
            DumpStatePath = r.GetValue(dumpState),
            DumpEvery = r.GetValue(dumpEvery) ?? 0,
            DumpFilter = r.GetValue(dumpFilter),
            Presets = (r.GetValue(set) ?? Array.Empty<string>()).Select(PreferencePreset.Parse).ToList(),
            AdSimulation = r.GetValue(adSim) is { } mode ? AdSimulationWords.Parse(mode) : null,
            DebugOverlay = r.GetValue(debugOverlay),
            Autoplay = r.GetValue(autoplay) || r.GetValue(soak),
            Soak = r.GetValue(soak),
            ExitAfterFirstFrame = r.GetValue(exitAfterFirstFrame),
            CheckContent = r.GetResult(checkContent) is { Implicit: false },
            CheckContentFolder = r.GetValue(checkContent),
        });

        // Unknown words are reported by the checks below, with a suggestion; the parser's own
        // setting goes back for the help's usage line, which would otherwise offer extra arguments.
        root.TreatUnmatchedTokensAsErrors = false;
        var parsed = root.Parse(args);
        // Must come after Parse and before Invoke, because the help text is written during Invoke.
        root.TreatUnmatchedTokensAsErrors = true;
        var errors = values.Errors(parsed);
        if (errors.Count > 0)
        {
            // The error alone, on standard error: the whole help would bury it.
            foreach (var e in errors) error.WriteLine($"error: {e}");
            error.WriteLine("Run with --help to see the options.");
            exitCode = 1;
            return null;
        }
        try
        {
            // The library's own exception handler is off so that a failed write reaches the catch
            // below instead of being reported and turned into an exit code by the library.
            exitCode = parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The action above writes no text, so a failure that did not come from the help is put
            // down to the version. Both exception types leave as IOException, with the first one
            // kept inside.
            throw new IOException($"could not write {(parsed.Action is HelpAction ? "the help" : "the version")} to standard output: {WriteFailure.Reason(e)}", e);
        }
        return exitCode == 0 ? result : null;
    }
}
