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
using Catchfire.Platform.Rendering;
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
    private readonly HostSettings settings;
    private readonly bool automated;
    private readonly RaylibInput raw = new();
    private readonly LiveInput live;
    private readonly List<InputEvent> events = new();
    private readonly List<SoundRequest> sounds = new();
    private readonly HashSet<int> menuTouches = new();
    private readonly GameDriver driver;
    private readonly PauseMenu menu;
    private readonly SceneRenderer renderer;
    private readonly GameFont font;
    private SoundPlayer? player;
    private (int w, int h) windowed;
    private bool wasFocused;
    private float hintLeft;

    /// <summary>Seconds the first-start hint stays up.</summary>
    private const float HintSeconds = 10;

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
        live = new LiveInput(new GamepadMapper(tablet: options.Platform != "pc"));
        menu = new PauseMenu(settings);
        // A desktop player meets the touch controls without knowing them: say once how they work.
        if (options.Platform != "pc" && !automated && !settings.TouchHintShown)
        {
            hintLeft = HintSeconds;
            settings.SetTouchHintShown();
        }
        this.renderer = renderer;
        renderer.Font = font;
    }

    /// <summary>Screenshots and the startup benchmark run at a fixed size and step, pause for nothing and save no window settings.</summary>
    private static bool IsAutomated(HostOptions o) => o.ScreenshotPath is not null || o.ExitAfterFirstFrame;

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
        var dataDir = DataFolder.Resolve(options.DataDir);
        using var log = new GameLog(dataDir, error);
        log.Info($"{Title} starting in {dataDir}");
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
            try
            {
                script = GameLoading.Take(loading.Script);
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
            var settings = new HostSettings(prefs);
            settings.Follow(session.World.FindComponent<Catchfire.Presentation.Language>());
            session.World.Log.Sink = line => log.Info("game: " + line);
            var recorder = options.RecordPath is null ? null : InputRecorder.Create(options.RecordPath, $"seed {options.Seed}, scene {session.Scene.Path}{(options.Platform is null ? "" : $", platform {options.Platform}")}");
            var driver = new GameDriver(session, script, recorder, options.DumpStatePath, options.DumpEvery, IsAutomated(options) ? 1f / 60 : null, options.DumpFilter);
            var game = new DesktopGame(options, output, log, settings, driver, renderer, GameFont.Upload(raster, log));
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
            var code = Loop();
            var session = driver.Session;
            if (options.RecordPath is not null || options.InputPath is not null || options.Frames is not null || options.ScreenshotPath is not null)
                output.WriteLine(driver.Summary);
            if (options.RecordPath is not null) output.WriteLine($"recorded to {options.RecordPath}; replay: --headless --input {options.RecordPath} --seed {options.Seed}{(options.ScenePath is null ? "" : $" --scene {options.ScenePath}")}{(options.Platform is null ? "" : $" --platform {options.Platform}")} --frames {session.Frame}");
            return code;
        }
        finally
        {
            Shutdown();
        }
    }

    private void Setup()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(HostSettings.MinWindowWidth, HostSettings.MinWindowHeight);
        Raylib.SetTargetFPS(options.ScreenshotPath is not null ? 0 : 60);
        if (!automated)
        {
            Raylib.SetWindowSize(settings.WindowWidth, settings.WindowHeight);
            FitToMonitor();
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        WindowIcon.Apply(driver.Session.Content, log);
        windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen ?? (!automated && settings.Fullscreen)) ToggleFullscreen();
        wasFocused = Raylib.IsWindowFocused();
    }

    /// <summary>Keeps the saved size within the monitor and centres the window on it.</summary>
    private void FitToMonitor()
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
            if (hintLeft > 0 && !menu.IsOpen)
            {
                PauseMenuView.DrawHint(MenuText.TouchHint(settings.Language), font, sw, renderer.Viewport.scale, hintLeft);
                hintLeft -= Raylib.GetFrameTime();
            }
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
                // Opening the sound device and preparing the mask quads take a while; the first
                // frame does not wait for them.
                renderer.WarmMasks(Viewport.ReferenceWidth, Viewport.ReferenceHeight);
                player = SoundPlayer.Open(log);
                player.Play(sounds, settings.EffectiveVolume);
                sounds.Clear();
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
        renderer.Dispose();
        font.Dispose();
        Raylib.CloseWindow();
        log.Info("closed");
    }
}
