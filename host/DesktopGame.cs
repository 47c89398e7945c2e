using System.Numerics;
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
using Raylib_cs;

namespace Catchfire.Host;

/// <summary>
/// The game in a window: a resizable 1280×720 window titled "Catchfire" running the world at 60
/// frames per second, drawn through <see cref="SceneRenderer"/>, with sound, live input (or a
/// script), recording, F11 / Alt+Enter for borderless fullscreen, Esc and focus loss or minimising
/// for the pause menu, and the close button saving and quitting. Settings are saved when the
/// program ends and whenever the pause menu closes.
/// </summary>
public sealed class DesktopGame
{
    public const string Title = "Catchfire";

    private readonly HostOptions options;
    private readonly TextWriter output;
    private readonly GameLog log;
    private readonly IPreferenceStore prefs;
    private readonly HostSettings settings;
    private readonly bool automated;
    private readonly RaylibInput raw = new();
    private readonly LiveInput live = new();
    private readonly List<InputEvent> events = new();
    private readonly List<SoundRequest> sounds = new();
    private readonly HashSet<int> menuTouches = new();
    private GameDriver driver = null!;
    private PauseMenu menu = null!;
    private SceneRenderer renderer = null!;
    private GameFont font = null!;
    private SoundPlayer player = null!;
    private (int w, int h) windowed;
    private bool wasFocused;

    private DesktopGame(HostOptions options, TextWriter output, GameLog log, IPreferenceStore prefs)
    {
        this.options = options;
        this.output = output;
        this.log = log;
        this.prefs = prefs;
        settings = new HostSettings(prefs);
        if (options.Language is not null) settings.SetLanguage(Enum.Parse<HostLanguage>(options.Language));
        automated = options.ScreenshotPath is not null || options.ExitAfterFirstFrame;
    }

    /// <summary>Runs the window until the player quits; falls back to the headless demo when no window can be opened.</summary>
    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        var dataDir = DataFolder.Resolve(options.DataDir);
        using var log = new GameLog(dataDir, error);
        log.Info($"{Title} starting in {dataDir}");
        var script = HostProgram.LoadScript(options);
        var prefs = PreferenceFile.OpenOrFallback(dataDir, out var problem);
        if (problem is not null) log.Error(problem);
        if (prefs is SqlitePreferenceStore sqlite) sqlite.Problem = log.Error;
        try
        {
            return new DesktopGame(options, output, log, prefs).Play(script, error);
        }
        finally
        {
            (prefs as IDisposable)?.Dispose();
        }
    }

    private int Play(InputScript? script, TextWriter error)
    {
        // Content and the scene load on a worker while the window opens: both take a while.
        var loading = Task.Run(() => HeadlessRunner.CreateSession(HostProgram.RunOptionsFor(options, script, prefs)));

        RaylibLog.Attach(log);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        var (w, h) = automated ? (1280, 720) : (settings.WindowWidth, settings.WindowHeight);
        RaylibLog.Quietly(() => { Raylib.InitWindow(w, h, Title); return 0; });
        if (!Raylib.IsWindowReady())
        {
            loading.Wait(); // its world must be done before the headless run makes another
            prefs.Flush();
            return HostProgram.NoDisplay(options, $"the window could not be opened, see {log.Path ?? "the log"}", output, error);
        }

        GameSession session;
        try
        {
            session = loading.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        session.World.Log.Sink = line => log.Info("game: " + line);

        var recorder = options.RecordPath is null ? null : InputRecorder.Create(options.RecordPath, $"seed {options.Seed}, scene {session.Scene.Path}");
        var fixedTime = automated ? 1f / 60 : (float?)null;
        driver = new GameDriver(session, script, recorder, options.DumpStatePath, options.DumpEvery, fixedTime);
        menu = new PauseMenu(settings);
        try
        {
            Setup(session);
            var code = Loop();
            if (options.RecordPath is not null || options.InputPath is not null || options.Frames is not null || options.ScreenshotPath is not null)
                output.WriteLine(driver.Summary);
            if (options.RecordPath is not null) output.WriteLine($"recorded to {options.RecordPath}; replay: --headless --input {options.RecordPath} --seed {options.Seed}{(options.ScenePath is null ? "" : $" --scene {options.ScenePath}")} --frames {session.Frame}");
            return code;
        }
        finally
        {
            Shutdown();
        }
    }

    private void Setup(GameSession session)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(HostSettings.MinWindowWidth, HostSettings.MinWindowHeight);
        Raylib.SetTargetFPS(options.ScreenshotPath is not null ? 0 : 60);
        WindowIcon.Apply(session.Content, log);
        FitToMonitor();
        windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen ?? (!automated && settings.Fullscreen)) ToggleFullscreen();

        font = GameFont.Load(session.Content.Strings.Concat(MenuText.All()), log);
        renderer = new SceneRenderer(font, log);
        player = SoundPlayer.Open(log);
        wasFocused = Raylib.IsWindowFocused();
    }

    private void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w <= mw && h <= mh) return;
        Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
    }

    private int Loop()
    {
        var limit = options.Frames ?? (options.ScreenshotPath is not null ? 1 : long.MaxValue);
        var drawn = false;
        while (!Raylib.WindowShouldClose())
        {
            raw.Poll();
            HandleWindowKeys();
            var openedNow = CheckPause();
            if (menu.IsOpen)
            {
                if (!openedNow && UpdateMenu() == MenuResult.Quit) break;
            }
            else RunGameFrame();

            var (sw, sh) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.Prepare(driver.World, sw, sh);
            Raylib.BeginDrawing();
            renderer.Compose(sw, sh);
            if (menu.IsOpen) PauseMenuView.Draw(menu, settings, font, sw, sh, renderer.Viewport.scale);
            var last = driver.Session.Frame >= limit;
            if (last && options.ScreenshotPath is not null && !SaveScreenshot(options.ScreenshotPath))
            {
                Raylib.EndDrawing();
                return 1;
            }
            Raylib.EndDrawing();

            if (!drawn)
            {
                drawn = true;
                if (options.ExitAfterFirstFrame)
                {
                    output.WriteLine("first frame drawn");
                    output.Flush();
                    break;
                }
            }
            if (last) break;
        }
        return 0;
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var altEnter = alt && (raw.Pressed(KeyboardKey.Enter) || raw.Pressed(KeyboardKey.KpEnter));
        if (altEnter) live.HoldBack(Key.Enter);
        if (altEnter || raw.Pressed(KeyboardKey.F11)) ToggleFullscreen();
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
        var pause = raw.Pressed(KeyboardKey.Escape) || (!automated && (lostFocus || Raylib.IsWindowMinimized()));
        if (!pause) return false;
        menu.Open();
        log.Info("paused");
        return true;
    }

    private static readonly KeyboardKey[] Repeating = { KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right };

    /// <summary>
    /// Gives the menu every key press of the frame in order (several presses between two frames
    /// each count), then the pointer, the mouse button and touches.
    /// </summary>
    private MenuResult UpdateMenu()
    {
        var (sw, sh) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var pointer = Raylib.GetMousePosition();
        var keys = raw.PressesInOrder.Concat(Repeating.Where(k => Raylib.IsKeyPressedRepeat(k)));
        var result = MenuResult.None;
        foreach (var key in keys)
        {
            var input = new MenuInput
            {
                Up = key == KeyboardKey.Up,
                Down = key == KeyboardKey.Down,
                Left = key == KeyboardKey.Left,
                Right = key == KeyboardKey.Right,
                Tab = key == KeyboardKey.Tab,
                Shift = shift,
                Confirm = !alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space,
                Back = key == KeyboardKey.Escape,
                Pointer = pointer,
            };
            result = menu.Update(input, sw, sh, renderer.Viewport.scale);
            if (!menu.IsOpen) break;
        }
        if (menu.IsOpen)
        {
            var pointing = WithTouches(new MenuInput
            {
                Pointer = pointer,
                MousePressed = Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left),
                MouseReleased = Raylib.IsMouseButtonReleased(Raylib_cs.MouseButton.Left),
            });
            result = menu.Update(pointing, sw, sh, renderer.Viewport.scale);
        }
        if (!menu.IsOpen)
        {
            settings.Flush();
            live.HoldBackPressed(raw);
            log.Info(result == MenuResult.Quit ? "quit from the pause menu" : "resumed");
        }
        return result;
    }

    /// <summary>Real touch points that began or ended since the last frame (the desktop reports none; the mouse is handled as the mouse).</summary>
    private MenuInput WithTouches(MenuInput input)
    {
        var began = new List<Vector2>();
        var ended = new List<Vector2>();
        var now = new Dictionary<int, Vector2>();
        for (var i = 0; i < raw.TouchCount; i++)
        {
            var (id, p) = raw.Touch(i);
            now[id] = p;
            if (!menuTouches.Contains(id)) began.Add(p);
        }
        foreach (var id in menuTouches)
            if (!now.ContainsKey(id)) ended.Add(input.Pointer);
        menuTouches.Clear();
        menuTouches.UnionWith(now.Keys);
        return began.Count == 0 && ended.Count == 0 ? input : input with { TouchesBegan = began, TouchesEnded = ended };
    }

    private void RunGameFrame()
    {
        events.Clear();
        live.Collect(raw, events);
        driver.Step(events, Raylib.GetFrameTime());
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
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (RaylibLog.Quietly(() => (bool)Raylib.ExportImage(image, path))) return true;
            log.Error($"could not write the screenshot {path}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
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
        renderer?.Dispose();
        font?.Dispose();
        Raylib.CloseWindow();
        log.Info("closed");
    }
}
