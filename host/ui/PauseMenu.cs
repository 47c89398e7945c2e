using System.Globalization;
using Catchfire.Host.Input;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Host.UI;

/// <summary>
/// The pause menu, built on the screen-space UI from content (the template "pauseMenu", its texts
/// under "pause." and "keys." in the settings' language) in a world of its own over the game,
/// made afresh each time it opens. Its main page has resume, volume, mute, language, the
/// controls for the next start, pixel-perfect scaling, the key bindings page and quit; the keys
/// page rebinds left, right, up, down, shoot and the gamepad's shoot button (choose a row, then
/// press the new key or button; Esc cancels) and resets them, and Esc or Back returns to the
/// main page. It is worked with the keyboard (Up/Down or Tab to choose, Left/Right to change,
/// Enter or Space to select, Esc to go back or resume), a gamepad (as the arrow keys and Space),
/// the mouse (a click is a press and a release on the same row; the row under a moving pointer
/// lights up) and touch (a finger that lifts on the row it touched). On the volume row the left
/// half lowers the volume and the right half raises it; the rows of two choices change with
/// either half. Changes go to the settings at once.
/// </summary>
public sealed class PauseMenu
{
    public const string TemplateName = "pauseMenu";

    private static readonly (string entity, Type control)[] Rows =
    {
        ("MainPage/Resume", typeof(Button)), ("MainPage/Volume", typeof(Slider)), ("MainPage/Mute", typeof(Slider)), ("MainPage/Language", typeof(Slider)),
        ("MainPage/Controls", typeof(Slider)), ("MainPage/Scaling", typeof(Slider)), ("MainPage/Keys", typeof(Button)), ("MainPage/Quit", typeof(Button)),
        ("KeysPage/Left", typeof(Button)), ("KeysPage/Right", typeof(Button)), ("KeysPage/Up", typeof(Button)), ("KeysPage/Down", typeof(Button)),
        ("KeysPage/Shoot", typeof(Button)), ("KeysPage/PadShoot", typeof(Button)), ("KeysPage/Reset", typeof(Button)), ("KeysPage/Back", typeof(Button)),
    };

    // The keys page's rows for the rebindable keys, in the order of KeyBindings.Actions.
    private static readonly string[] KeyRows = { "Left", "Right", "Up", "Down", "Shoot" };
    private static readonly string[] KeyTexts = { "keys.left", "keys.right", "keys.up", "keys.down", "keys.shoot" };

    private static readonly string[] TextKeys =
    {
        "pause.title", "pause.resume", "pause.volume", "pause.mute.off", "pause.mute.on", "pause.language",
        "pause.controls.tablet", "pause.controls.pc", "pause.controls.next", "pause.scaling.fit", "pause.scaling.whole",
        "pause.keys", "pause.quit", "pause.hint",
        "keys.title", "keys.left", "keys.right", "keys.up", "keys.down", "keys.shoot", "keys.pad", "keys.reset", "keys.back",
        "keys.press", "keys.pressPad", "keys.hint",
    };

    private enum Page { Main, Keys }

    /// <summary>What the menu fills into its texts (numbers, key and button names): the font needs their glyphs too.</summary>
    public static IEnumerable<string> FilledIn =>
        Enum.GetValues<Key>().Select(KeyBindings.DisplayName).Concat(PadButtons.Names).Append("0123456789…");

    private readonly ContentLibrary content;
    private readonly HostSettings settings;
    private readonly string runningPlatform;
    private InputState input = new();
    private Entity mainPage = null!, keysPage = null!;
    private Slider volume = null!;
    private TextLabel title = null!, note = null!, hint = null!;
    private readonly Dictionary<string, TextLabel> labels = new();
    private MenuResult result;
    private Page page;
    private Page? turnTo;
    private string? focusAfterTurn;

    // What the menu waits for: a key for an action (one of KeyBindings.Actions), or a gamepad button.
    private Key capturingKey;
    private bool capturingPad;
    private int padPressed;
    private object? shown;

    /// <summary>
    /// Checks that content has the menu's template, rows and texts; throws naming what is missing.
    /// <paramref name="runningPlatform"/> is the controls the game runs with ("pc" or "tablet"): the
    /// menu says when the choice for the next start differs.
    /// </summary>
    public PauseMenu(ContentLibrary content, HostSettings settings, string runningPlatform = HostOptions.DefaultPlatform)
    {
        this.content = content;
        this.settings = settings;
        this.runningPlatform = runningPlatform;
        var template = content.Template(TemplateName);
        void Needs(string name, Type component)
        {
            var e = template.Find(name) ?? throw new KeyNotFoundException($"the template '{TemplateName}' has no entity '{name}'");
            if (e.GetComponent(component) is null) throw new KeyNotFoundException($"'{TemplateName}/{name}' has no {component.Name}");
        }
        foreach (var (name, control) in Rows)
        {
            Needs(name, control);
            Needs(name, typeof(TextLabel));
        }
        foreach (var name in new[] { "Title", "Note", "Hint" }) Needs(name, typeof(TextLabel));
        foreach (var key in TextKeys) content.Texts.Get(key, TextTable.Languages[0]);
    }

    /// <summary>The menu's world while it is open (drawn over the game), else null.</summary>
    public World? World { get; private set; }

    public bool IsOpen => World is not null;

    /// <summary>The focused row's entity name, or null.</summary>
    public string? Focus => World?.Ui.Focused?.Entity.Name;

    /// <summary>True while the menu waits for a key or a gamepad button to bind.</summary>
    public bool Capturing => capturingKey != Key.None || capturingPad;

    /// <summary>Opens the menu afresh on its main page with Resume focused, laid out for a window of this size.</summary>
    public void Open(int screenWidth, int screenHeight, bool pixelPerfect = false)
    {
        var world = Platform.World.Overlay(content);
        world.Ui.ArrowFocus = true;
        world.Ui.SpaceConfirms = true;
        world.Ui.PointerFocus = true;
        var root = world.Copy(content.Template(TemplateName));
        Entity Row(string path) => root.Find(path)!;
        T Control<T>(string path) where T : UiControl => Row(path).GetComponent<T>()!;
        labels.Clear();
        foreach (var (path, _) in Rows) labels[path] = Row(path).GetComponent<TextLabel>()!;
        mainPage = Row("MainPage");
        keysPage = Row("KeysPage");

        Control<Button>("MainPage/Resume").onClick.AddListener(() => result = MenuResult.Resume);
        Control<Button>("MainPage/Quit").onClick.AddListener(() => result = MenuResult.Quit);
        volume = Control<Slider>("MainPage/Volume");
        volume.value = settings.Volume;
        volume.onValueChanged.AddListener(() => settings.SetVolume(volume.value));
        Choice(Control<Slider>("MainPage/Mute"), settings.Muted, on => settings.SetMuted(on));
        Choice(Control<Slider>("MainPage/Language"), settings.Language == HostLanguage.en, en => settings.SetLanguage(en ? HostLanguage.en : HostLanguage.ja));
        Choice(Control<Slider>("MainPage/Controls"), NextPlatform == "pc", pc => settings.SetPlatform(pc ? "pc" : "tablet"));
        Choice(Control<Slider>("MainPage/Scaling"), settings.PixelPerfect, whole => settings.SetPixelPerfect(whole));
        Control<Button>("MainPage/Keys").onClick.AddListener(() => TurnTo(Page.Keys, "Left"));
        for (var i = 0; i < KeyRows.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            Control<Button>("KeysPage/" + KeyRows[i]).onClick.AddListener(() => capturingKey = action);
        }
        Control<Button>("KeysPage/PadShoot").onClick.AddListener(() => capturingPad = true);
        Control<Button>("KeysPage/Reset").onClick.AddListener(settings.ResetControls);
        Control<Button>("KeysPage/Back").onClick.AddListener(() => TurnTo(Page.Main, "Keys"));

        title = Row("Title").GetComponent<TextLabel>()!;
        note = Row("Note").GetComponent<TextLabel>()!;
        hint = Row("Hint").GetComponent<TextLabel>()!;
        World = world;
        ShowPage(Page.Main, "Resume");
        world.Ui.Layout(screenWidth, screenHeight, pixelPerfect);
        input = new InputState(screenWidth, screenHeight);
        input.Apply(InputEvent.Scaling(pixelPerfect));
        result = MenuResult.None;
        capturingKey = Key.None;
        capturingPad = false;
        turnTo = null;
        shown = null;
        ShowTexts();
    }

    public void Close() => World = null;

    /// <summary>A gamepad button went down in this frame (raylib's numbering): the next <see cref="Update"/> binds it when the menu waits for one.</summary>
    public void PadButtonPressed(int button) => padPressed = button;

    /// <summary>Runs one frame of the menu with these input events (window pixels, origin bottom-left); says whether to resume or quit, and closes then.</summary>
    public MenuResult Update(IReadOnlyList<InputEvent> events, float frameTime)
    {
        if (World is not { } world) return MenuResult.None;
        foreach (var e in events) input.Apply(e);
        var snapshot = input.NextFrame();
        if (Capturing) Capture(events);
        else
        {
            world.Step(frameTime, snapshot);
            if (world.Input.GetKeyDown(Key.Escape))
            {
                if (page == Page.Keys) TurnTo(Page.Main, "Keys");
                else result = MenuResult.Resume;
            }
            if (turnTo is { } next)
            {
                ShowPage(next, focusAfterTurn!);
                turnTo = null;
            }
        }
        input.EndFrame();
        padPressed = 0;
        ShowTexts();
        var r = result;
        if (r != MenuResult.None) Close();
        return r;
    }

    /// <summary>
    /// While waiting for a key or button: the UI is not run (the arrows and Enter are keys to
    /// bind, not to move about); Escape cancels, a key or button that cannot be bound is passed over.
    /// </summary>
    private void Capture(IReadOnlyList<InputEvent> events)
    {
        foreach (var e in events)
        {
            if (e.kind != InputEventKind.KeyDown) continue;
            if (e.key == Key.Escape)
            {
                capturingKey = Key.None;
                capturingPad = false;
                return;
            }
            if (capturingKey != Key.None && settings.Bind(capturingKey, e.key))
            {
                capturingKey = Key.None;
                return;
            }
        }
        if (capturingPad && padPressed != 0 && settings.SetPadShoot(padPressed)) capturingPad = false;
    }

    private static void Choice(Slider s, bool on, Action<bool> set)
    {
        s.value = on ? 1 : 0;
        s.onValueChanged.AddListener(() => set(s.value >= 0.5f));
    }

    private string NextPlatform => settings.Platform ?? HostOptions.DefaultPlatform;

    // A click's listener runs inside the world's step: the page turns after it.
    private void TurnTo(Page next, string focus)
    {
        turnTo = next;
        focusAfterTurn = focus;
    }

    private void ShowPage(Page next, string focus)
    {
        page = next;
        mainPage.SetActive(next == Page.Main);
        keysPage.SetActive(next == Page.Keys);
        var row = (next == Page.Main ? mainPage : keysPage).Find(focus)!;
        World!.Ui.Focus(row.GetComponent<UiControl>());
    }

    private void ShowTexts()
    {
        var keys = settings.Keys;
        var now = (settings.Language, settings.Volume, settings.Muted, NextPlatform, settings.PixelPerfect,
            (keys[Key.Left], keys[Key.Right], keys[Key.Up], keys[Key.Down], keys[Key.Space], settings.PadShoot), page, capturingKey, capturingPad);
        if (Equals(shown, now)) return;
        shown = now;
        // The settings round what they are given: the sliders show what was kept.
        volume.value = settings.Volume;
        var lang = settings.Language.ToString();
        string Text(string key) => content.Texts.Get(key, lang);
        void Set(string row, string text) => labels[row].text = text;

        Set("MainPage/Resume", Text("pause.resume"));
        Set("MainPage/Volume", Text("pause.volume").Replace("{volume}", MathF.Round(settings.Volume * 100).ToString("0", CultureInfo.InvariantCulture)));
        Set("MainPage/Mute", Text(settings.Muted ? "pause.mute.on" : "pause.mute.off"));
        Set("MainPage/Language", Text("pause.language"));
        Set("MainPage/Controls", Text(NextPlatform == "pc" ? "pause.controls.pc" : "pause.controls.tablet"));
        Set("MainPage/Scaling", Text(settings.PixelPerfect ? "pause.scaling.whole" : "pause.scaling.fit"));
        Set("MainPage/Keys", Text("pause.keys"));
        Set("MainPage/Quit", Text("pause.quit"));
        for (var i = 0; i < KeyRows.Length; i++)
        {
            var action = KeyBindings.Actions[i];
            Set("KeysPage/" + KeyRows[i], Text(KeyTexts[i]).Replace("{key}", capturingKey == action ? "…" : KeyBindings.DisplayName(keys[action])));
        }
        Set("KeysPage/PadShoot", Text("keys.pad").Replace("{button}", capturingPad ? "…" : PadButtons.Name(settings.PadShoot)));
        Set("KeysPage/Reset", Text("keys.reset"));
        Set("KeysPage/Back", Text("keys.back"));

        title.text = Text(page == Page.Main ? "pause.title" : "keys.title");
        hint.text = Text(page == Page.Main ? "pause.hint" : "keys.hint");
        note.text = capturingKey != Key.None ? Text("keys.press")
            : capturingPad ? Text("keys.pressPad")
            : page == Page.Main && NextPlatform != runningPlatform ? Text("pause.controls.next")
            : "";
    }
}
