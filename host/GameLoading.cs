using Catchfire.Host.Text;
using Catchfire.Host.UI;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;

namespace Catchfire.Host;

/// <summary>
/// What a window session needs before its first frame, loading on worker threads while the
/// window opens: the game log, the preference file, the input script, the content and its scene,
/// and the font's glyphs. Failures (a broken content file, a bad script) surface when the results
/// are taken.
/// </summary>
public sealed class GameLoading
{
    /// <summary>
    /// Starts loading the content folder before the command line is read (the window's session
    /// nearly always plays it as it is), through the content cache of the data folder; give both
    /// to the <see cref="GameLoading"/> constructor.
    /// </summary>
    public static Task<ContentLibrary> StartContentFolder(ContentCache? cache, Action<IReadOnlyCollection<string>>? textsGathered = null) => Task.Run(() =>
    {
        var library = ContentLoader.Load(ContentPaths.Find(), cache: cache, textsGathered: textsGathered);
        StartupTimes.Mark("content");
        return library;
    });

    /// <summary>
    /// The content cache of the data folder the arguments name (see <see cref="DataFolder.Peek"/>);
    /// none when that folder is no path at all, which the command line then reports.
    /// </summary>
    public static ContentCache? CacheFor(string[] args)
    {
        try
        {
            return new ContentCache(Path.Combine(DataFolder.Resolve(DataFolder.Peek(args)), ContentCache.FileName));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    public GameLoading(HostOptions options, string dataFolder, Task<ContentLibrary>? contentFolder = null, ContentCache? cache = null, Task<bool>? displayFound = null, TextWriter? console = null, Task<IReadOnlyCollection<string>>? folderTexts = null)
    {
        this.cache = cache;
        // The game log opens beside the load rather than once the window is open, but only when
        // a display was found: a run that falls back to the headless demo leaves the last log alone.
        Log = Task.Run(async () => displayFound is not null && await displayFound ? OpenLog(dataFolder, console ?? TextWriter.Null, options.Verbose) : null);
        Prefs = Task.Run(() => (store: PreferenceFile.OpenOrFallback(dataFolder, out var problem), problem));
        Script = Task.Run(() => HostProgram.LoadScript(options));
        Options = Task.Run(async () =>
        {
            var warnings = new List<string>();
            var replay = RecordingDefaults.Apply(options, await Script, warnings);
            return (ForWindow(replay, (await Prefs).store), (IReadOnlyList<string>)warnings);
        });
        Content = Task.Run(async () =>
        {
            var run = HostProgram.RunOptionsFor(options, null, null);
            if (contentFolder is null) return HeadlessRunner.LoadContent(run);
            var folder = await contentFolder;
            if (options.ScenePath is null) return (folder, null);
            // A scene from outside the content folder is loaded with it, so the folder loads again.
            var (key, external) = ContentPaths.SceneKey(folder.Root, options.ScenePath);
            return external ? HeadlessRunner.LoadContent(run) : (folder, key);
        });
        var font = Task.Run(() =>
        {
            var read = GameFont.Read();
            StartupTimes.Mark("font file");
            return read;
        });
        Font = Task.Run(async () =>
        {
            var source = await font;
            // The content's texts come early in the folder's load (the font is then rasterised
            // while the rest loads); a scene from outside the folder brings texts of its own.
            var texts = folderTexts is not null && options.ScenePath is null && await Task.WhenAny(folderTexts, Content) == folderTexts
                ? folderTexts.Result
                : (await Content).content.Strings;
            // Numbers are filled into texts at run time (the volume in percent).
            var raster = GameFont.Rasterise(source, texts.Concat(PauseMenu.FilledIn));
            StartupTimes.Mark("glyphs");
            return raster;
        });
        Session = Task.Run(async () =>
        {
            var (content, sceneKey) = await Content;
            var run = HostProgram.RunOptionsFor((await Options).options, await Script, (await Prefs).store);
            run.Content = content;
            run.Scene = sceneKey;
            var session = HeadlessRunner.CreateSession(run);
            StartupTimes.Mark("world");
            return session;
        });
    }

    private readonly ContentCache? cache;

    /// <summary>The game log of the data folder, its first line written.</summary>
    public static GameLog OpenLog(string dataFolder, TextWriter console, bool verbose)
    {
        var log = new GameLog(dataFolder, console, verbose);
        log.Info($"{DesktopGame.Title} starting in {dataFolder}");
        return log;
    }

    /// <summary>What went wrong with the content cache (a damaged file, one that cannot be written), for the log once the content is loaded.</summary>
    public IReadOnlyCollection<string> CacheProblems => cache?.Problems ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    /// <summary>
    /// What the window adds to the command line from the store: the controls chosen in the pause
    /// menu (a flag or a replayed recording wins), and on a first start with no language stored,
    /// the system's language. A run that records, replays or takes a screenshot keeps the scene's
    /// language, as a headless run does, so it comes out the same on every machine.
    /// </summary>
    internal static HostOptions ForWindow(HostOptions options, IPreferenceStore store, Func<HostLanguage>? systemLanguage = null)
    {
        if (options.Platform is null && HostSettings.StoredPlatform(store) is { } chosen) options = options with { Platform = chosen };
        var played = options is { InputPath: null, RecordPath: null, ScreenshotPath: null, ExitAfterFirstFrame: false };
        if (played && options.Language is null && !HostSettings.HasStoredLanguage(store))
            options = options with { Language = (systemLanguage ?? SystemLanguage.Detect)().ToString() };
        return options;
    }

    /// <summary>The game log, opened when a display was found (null otherwise).</summary>
    public Task<GameLog?> Log { get; }
    public Task<(IPreferenceStore store, string? problem)> Prefs { get; }
    public Task<InputScript?> Script { get; }

    /// <summary>The options to play with: a replayed recording's seed and platform filled in, and warnings where a flag contradicts them.</summary>
    public Task<(HostOptions options, IReadOnlyList<string> warnings)> Options { get; }
    public Task<(ContentLibrary content, string? sceneKey)> Content { get; }
    public Task<FontRaster> Font { get; }
    public Task<GameSession> Session { get; }

    /// <summary>Waits for every part, failed or not (nothing may still be making a world when another run starts).</summary>
    public void Settle() => Task.WaitAll(new Task[] { Log, Prefs, Script, Options, Content, Font, Session }.Select(t => t.ContinueWith(_ => { })).ToArray());

    /// <summary>Closes the preference file and the log when they were opened and the game will not run.</summary>
    public void DisposeOpened()
    {
        if (Prefs.IsCompletedSuccessfully) (Prefs.Result.store as IDisposable)?.Dispose();
        if (Log.IsCompletedSuccessfully) Log.Result?.Dispose();
    }

    public static T Take<T>(Task<T> task) => task.GetAwaiter().GetResult();
}
