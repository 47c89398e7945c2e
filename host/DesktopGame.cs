using Catchfire.Host.Audio;
using Catchfire.Host.Input;
using Catchfire.Host.Rendering;
using Catchfire.Host.Text;
using Catchfire.Host.UI;
using Catchfire.Host.Window;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Raylib_cs;

namespace Catchfire.Host;

/// <summary>
/// The game in a window: a resizable 1280×720 window titled "Catchfire" running the world at 60
/// frames per second, drawn through <see cref="SceneRenderer"/>, with sound, live input (or a
/// script), recording, F11 / Alt+Enter for borderless fullscreen, Esc and focus loss or minimising
/// for the pause menu (drawn over the game from a world of its own), and the close button (or
/// SIGTERM, SIGINT) saving and quitting. Settings are saved when the program ends and whenever
/// the pause menu closes. A script's Escape opens the menu too, and the script then works it; a
/// menu opened live takes live input while the script waits. F3 shows or hides the debug overlay.
/// </summary>
public sealed class DesktopGame
{
    public const string Title = "Catchfire";

    private readonly HostOptions options;
    private readonly TextWriter output;
    private readonly GameLog log;
    private readonly HostSettings settings;
    private readonly bool automated;
    private readonly RaylibInput raw = new();
    private readonly LiveInput live;
    private readonly List<InputEvent> events = new();
    private readonly List<SoundRequest> sounds = new();
    private readonly GameDriver driver;
    private readonly PauseMenu menu;
    private readonly AdVideoScreen adVideo;
    private readonly DebugOverlay debugOverlay;
    private readonly SceneRenderer renderer;
    private readonly GameFont font;
    private readonly QuitSignals quitSignals;
    private LiveInput menuInput = new(withEscape: true);
    private LiveInput adInput = new();
    private bool menuScripted;
    private StartHint? hint;
    private SoundPlayer? player;
    private (int w, int h) windowed;
    private bool wasFocused;

    private DesktopGame(HostOptions options, TextWriter output, GameLog log, HostSettings settings, GameDriver driver, SceneRenderer renderer, GameFont font)
    {
        this.options = options;
        this.output = output;
        this.log = log;
        this.settings = settings;
        this.driver = driver;
        this.font = font;
        automated = IsAutomated(options);
        // The game picks the touch pads unless pc is asked for; the gamepad follows the same choice.
        var platform = options.Platform ?? HostOptions.DefaultPlatform;
        live = new LiveInput(new GamepadMapper(tablet: platform != "pc"), bindings: settings.Keys);
        var content = driver.Session.Content;
        menu = new PauseMenu(content, settings, platform);
        adVideo = new AdVideoScreen(content, settings);
        debugOverlay = new DebugOverlay(content, shown: options.DebugOverlay);
        if (!automated) hint = StartHint.ForFirstStart(content, settings, platform, driver.World);
        this.renderer = renderer;
        renderer.Font = font;
        quitSignals = new QuitSignals(log);
    }

    /// <summary>Screenshots and the startup benchmark run at a fixed size and step, pause for nothing and save no window settings.</summary>
    /// <remarks>The bot's sessions too, so that a lost focus under a virtual display pauses nothing.</remarks>
    private static bool IsAutomated(HostOptions o) => o.ScreenshotPath is not null || o.ExitAfterFirstFrame || o.Autoplay;

    /// <summary>
    /// Opens the game's window, hidden until the game is ready to show it (raylib's log is kept
    /// until the game's log exists). False when it could not be opened.
    /// </summary>
    public static bool OpenHiddenWindow()
    {
        RaylibLog.Attach(null);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        using (RaylibLog.Quiet()) Raylib.InitWindow(1280, 720, Title);
        return Raylib.IsWindowReady();
    }

    public static void CloseWindow() => Raylib.CloseWindow();

    /// <summary>Runs the game in the window (open and hidden) until the player quits.</summary>
    public static int Run(HostOptions options, GameLoading loading, TextWriter output, TextWriter error)
    {
        using var log = GameLoading.Take(loading.Log) ?? GameLoading.OpenLog(DataFolder.Resolve(options.DataDir), error, options.Verbose);
        RaylibLog.Attach(log);
        // While the game loads, the graphics driver gets ready for the first frame.
        var renderer = new SceneRenderer(log);
        renderer.Warm(Viewport.ReferenceWidth, Viewport.ReferenceHeight);

        IPreferenceStore? prefs = null;
        try
        {
            (prefs, var problem) = GameLoading.Take(loading.Prefs);
            if (problem is not null) log.Error(problem);
            if (prefs is SqlitePreferenceStore sqlite) sqlite.Problem = log.Error;
            GameSession session;
            FontRaster raster;
            InputScript? script;
            IReadOnlyList<string> warnings;
            HostSettings settings;
            try
            {
                script = GameLoading.Take(loading.Script);
                (options, warnings) = GameLoading.Take(loading.Options);
                settings = new HostSettings(prefs);
                ShowWindow(options, settings);
                session = GameLoading.Take(loading.Session);
                raster = GameLoading.Take(loading.Font);
            }
            catch
            {
                loading.Settle();
                renderer.Dispose();
                Raylib.CloseWindow();
                throw;
            }
            foreach (var w in warnings) log.Warning(w);
            foreach (var p in loading.CacheProblems) log.Warning(p);
            settings.Follow(session.World.FindComponent<Catchfire.Presentation.Language>());
            // Lines the game wrote while its scene loaded came before the sink: they go first.
            foreach (var line in session.World.Log.Recent) log.Info("game: " + line);
            session.World.Log.Sink = line => log.Info("game: " + line);
            var recorder = options.RecordPath is null ? null
                : InputRecorder.Create(options.RecordPath, new RecordingHeader(DateTime.Now, options.Seed ?? HostOptions.DefaultSeed, session.Scene.Path, options.Platform ?? HostOptions.DefaultPlatform));
            var driver = new GameDriver(session, script, recorder, options.DumpStatePath, options.DumpEvery, IsAutomated(options) ? 1f / 60 : null, options.DumpFilter,
                options.Autoplay ? new Catchfire.Autoplay.AutoPlayer(options.Seed ?? HostOptions.DefaultSeed) : null);
            StartupTimes.Mark("loaded");
            var game = new DesktopGame(options, output, log, settings, driver, renderer, GameFont.Upload(raster, log));
            StartupTimes.Mark("uploaded");
            return game.Play();
        }
        finally
        {
            (prefs as IDisposable)?.Dispose();
        }
    }

    private int Play()
    {
        try
        {
            Setup();
            StartupTimes.Mark("shown");
            var code = Loop();
            var session = driver.Session;
            if (options.RecordPath is not null || options.InputPath is not null || options.Frames is not null || options.ScreenshotPath is not null)
                WriteFailure.WriteLine(output, "the summary", driver.Summary.ToString());
            if (driver.Auto is Catchfire.Autoplay.AutoPlayer bot) WriteFailure.WriteLine(output, "the autoplay summary", $"autoplay: {bot.Report()}");
            // The recording's header carries its seed and platform.
            if (options.RecordPath is not null) WriteFailure.WriteLine(output, "the replay command", $"recorded to {options.RecordPath}; replay: --headless --input {options.RecordPath}{(options.ScenePath is null ? "" : $" --scene {options.ScenePath}")} --frames {session.Frame}");
            return code;
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>
    /// Gives the window its size (the command line's or the saved one, within the monitor) and
    /// shows it, while the game may still be loading: waiting for the display to show it then
    /// happens beside the load. It stays empty until the first frame.
    /// </summary>
    private static void ShowWindow(HostOptions options, HostSettings settings)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(HostSettings.MinWindowWidth, HostSettings.MinWindowHeight);
        // A screenshot, or the bot playing a given number of frames, runs as fast as it draws: both step a fixed 1/60 s.
        Raylib.SetTargetFPS(options.ScreenshotPath is not null || (options.Autoplay && options.Frames is not null) ? 0 : 60);
        if (options.WindowSize is not null || !IsAutomated(options))
        {
            var (w, h) = options.WindowSize ?? (settings.WindowWidth, settings.WindowHeight);
            Raylib.SetWindowSize(w, h);
            FitToMonitor();
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private void Setup()
    {
        WindowIcon.Apply(driver.Session.Content, log);
        windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen ?? (!automated && settings.Fullscreen)) ToggleFullscreen();
        wasFocused = Raylib.IsWindowFocused();
    }

    /// <summary>Keeps the saved size within the monitor and centres the window on it.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = (Math.Min(Raylib.GetScreenWidth(), mw), Math.Min(Raylib.GetScreenHeight(), mh));
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
    }

    private int Loop()
    {
        var limit = options.Frames ?? (options.ScreenshotPath is not null ? 1 : long.MaxValue);
        var drawn = false;
        while (!Raylib.WindowShouldClose() && quitSignals.Received is null)
        {
            raw.ShootButton = settings.PadShoot;
            raw.Poll();
            HandleWindowKeys();
            // The frame that opens the menu is not the menu's: the Esc that opened it, even one
            // already up again, does not also close it.
            var openedNow = CheckPause();
            if (menu.IsOpen)
            {
                if (!openedNow && UpdateMenu() == MenuResult.Quit) break;
            }
            else
            {
                RunGameFrame();
                if (driver.PausePressed) OpenMenu(scripted: true);
            }
            // Loops go on under the menu, at half their volume.
            player?.UpdateLoops(driver.World.Audio.Loops, settings.EffectiveVolume * (menu.IsOpen ? 0.5f : 1));

            var (sw, sh) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            SyncAdVideo(sw, sh);
            if (!menu.IsOpen) hint?.Update(driver.FixedFrameTime ?? Raylib.GetFrameTime(), sw, sh, PixelPerfect);
            debugOverlay.Update(driver.World, Raylib.GetFrameTime(), sw, sh, PixelPerfect);
            renderer.Prepare(driver.World, sw, sh, PixelPerfect);
            Raylib.BeginDrawing();
            renderer.Compose(sw, sh);
            if (!menu.IsOpen && hint?.World is { } shown) renderer.ComposeOverlay(shown, sw, sh);
            if (adVideo.World is { } ad) renderer.ComposeOverlay(ad, sw, sh);
            if (debugOverlay.World is { } debug) renderer.ComposeOverlay(debug, sw, sh);
            if (menu.World is { } open) renderer.ComposeOverlay(open, sw, sh);
            renderer.Present(sw, sh);
            var last = driver.Played >= limit;
            if (last && options.ScreenshotPath is not null && !SaveScreenshot(options.ScreenshotPath))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();

            if (!drawn)
            {
                drawn = true;
                StartupTimes.Mark("first frame");
                StartupGC.End();
                log.Info(StartupTimes.Report());
                log.Info("first frame drawn");
                if (options.ExitAfterFirstFrame)
                {
                    WriteFailure.WriteLine(output, "the first frame's notice", "first frame drawn");
                    break;
                }
                // Opening the sound device and preparing the mask quads take a while; the first
                // frame does not wait for them.
                renderer.WarmMasks(Viewport.ReferenceWidth, Viewport.ReferenceHeight);
                player = SoundPlayer.Open(log);
                player.Play(sounds, settings.EffectiveVolume);
                sounds.Clear();
            }
            if (last) return 0;
        }
        if (options.ScreenshotPath is null) return 0;
        // Quitting from the menu or closing the window ends the run short of the frame to save.
        log.Error($"the session ended after {driver.Played} of {limit} frames; no screenshot was written to {options.ScreenshotPath}");
        return 1;
    }

    /// <summary>
    /// Whole-number scales only: the setting, or while a script plays, what the script last said
    /// (so the window shows what a headless run of it computes).
    /// </summary>
    private bool PixelPerfect => driver.Scripted ? driver.World.Input.PixelPerfect : settings.PixelPerfect;

    private void HandleWindowKeys()
    {
        var altEnter = raw.AltEnterPressed;
        if (altEnter)
        {
            live.HoldBack(Key.Enter);
            menuInput.HoldBack(Key.Enter);
        }
        if (altEnter || raw.Pressed(KeyboardKey.F11)) ToggleFullscreen();
        if (raw.Pressed(KeyboardKey.F3)) debugOverlay.Toggle();
        if (!IsFullscreen && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized())
            windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        if (!automated)
        {
            settings.SetFullscreen(IsFullscreen);
            settings.SetWindowSize(windowed.w, windowed.h);
            settings.Flush();
        }
    }

    /// <summary>Opens the menu on Esc, on losing focus and on minimising; true when it opened this frame.</summary>
    private bool CheckPause()
    {
        var focused = Raylib.IsWindowFocused();
        var lostFocus = wasFocused && !focused;
        wasFocused = focused;
        if (menu.IsOpen) return false;
        if (!raw.Pressed(KeyboardKey.Escape) && (automated || !(lostFocus || Raylib.IsWindowMinimized()))) return false;
        OpenMenu(scripted: false);
        return true;
    }

    /// <summary>
    /// Opens the pause menu, worked by the script that pressed Escape or by live input. Keys and
    /// buttons held as it opens (the Esc that opened it) count only once they are released.
    /// </summary>
    private void OpenMenu(bool scripted)
    {
        menu.Open(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), PixelPerfect);
        menuScripted = scripted;
        menuInput = new LiveInput(new GamepadMapper(tablet: false), withEscape: true);
        menuInput.HoldBackPressed(raw);
        log.Info(scripted ? "paused by the input script" : "paused");
    }

    /// <summary>Runs a frame of the menu on its input; when it closes, saves the settings and keeps what is held away from the game until released.</summary>
    private MenuResult UpdateMenu()
    {
        events.Clear();
        if (menuScripted)
        {
            driver.TakeMenuFrame(events);
            events.Add(InputEvent.ScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            events.Add(InputEvent.Scaling(PixelPerfect));
        }
        else
        {
            menuInput.PixelPerfect = PixelPerfect;
            menuInput.Collect(raw, events);
            menu.PadButtonPressed(raw.PadPressed);
        }
        var result = menu.Update(events, driver.FixedFrameTime ?? Raylib.GetFrameTime());
        if (!menu.IsOpen)
        {
            settings.Flush();
            live.HoldBackPressed(raw);
            log.Info(result == MenuResult.Quit ? "quit from the pause menu" : "resumed");
        }
        return result;
    }

    /// <summary>
    /// Shows the simulated ads' video while one plays (it came up, or went, in the game's frame
    /// just run). Keys and buttons held as it opens count for it only once released; those held
    /// as it closes reach the game only once released.
    /// </summary>
    private void SyncAdVideo(int screenWidth, int screenHeight)
    {
        var wasOpen = adVideo.IsOpen;
        if (adVideo.Sync(driver.Session.Ads.Video, screenWidth, screenHeight, PixelPerfect))
        {
            adInput = new LiveInput(new GamepadMapper(tablet: false));
            adInput.HoldBackPressed(raw);
            log.Info("an ad video is showing");
        }
        else if (wasOpen && !adVideo.IsOpen)
        {
            live.HoldBackPressed(raw);
            log.Info("the ad video closed");
        }
    }

    /// <summary>
    /// Runs a game frame. While an ad video shows, live input works the video instead and the
    /// game runs on without it (a script still plays), so the video's clock keeps going.
    /// </summary>
    private void RunGameFrame()
    {
        events.Clear();
        if (adVideo.IsOpen)
        {
            adInput.PixelPerfect = settings.PixelPerfect;
            adInput.Collect(raw, events);
            adVideo.Update(events, driver.FixedFrameTime ?? Raylib.GetFrameTime());
            events.Clear();
        }
        else
        {
            live.PixelPerfect = settings.PixelPerfect;
            live.Collect(raw, events);
        }
        driver.Step(events, Raylib.GetFrameTime());
        if (player is null)
        {
            driver.TakeSounds(sounds); // kept until the sound device is open
            return;
        }
        sounds.Clear();
        driver.TakeSounds(sounds);
        player.Play(sounds, settings.EffectiveVolume);
    }

    private bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Encoded here and written by .NET, which says why a write failed; raylib would not.
            var png = EncodePng(image);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"could not write the screenshot {path}: {WriteFailure.Why(path, e)}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe byte[] EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) throw new IOException("raylib could not encode the picture as PNG");
        try
        {
            return new ReadOnlySpan<byte>(data, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    private void Shutdown()
    {
        if (!automated)
        {
            settings.SetFullscreen(IsFullscreen);
            settings.SetWindowSize(windowed.w, windowed.h);
        }
        settings.Flush();
        driver.Dispose();
        player?.Dispose();
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        quitSignals.Dispose();
        log.Info("closed");
    }
}
