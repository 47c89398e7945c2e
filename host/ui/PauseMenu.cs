using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Host.UI;

/// <summary>
/// The pause menu: resume, volume, mute, language and quit, built on the screen-space UI from
/// content (the template "pauseMenu", its texts under "pause." in the settings' language) in a
/// world of its own over the game, made afresh each time it opens. It is worked with the keyboard
/// (Up/Down or Tab to choose, Left/Right to change, Enter or Space to select, Esc to resume), a
/// gamepad (as the arrow keys and Space), the mouse (a click is a press and a release on the
/// same row; the row under a moving pointer lights up) and touch (a finger that lifts on the row
/// it touched). On the volume row the left half lowers the volume and the right half raises it;
/// mute and language change with either half. Changes go to the settings at once.
/// </summary>
public sealed class PauseMenu
{
    public const string TemplateName = "pauseMenu";

    private static readonly (string entity, Type control)[] Rows =
    {
        ("Resume", typeof(Button)), ("Volume", typeof(Slider)), ("Mute", typeof(Slider)), ("Language", typeof(Slider)), ("Quit", typeof(Button)),
    };

    private static readonly string[] TextKeys =
        { "pause.title", "pause.resume", "pause.volume", "pause.mute.off", "pause.mute.on", "pause.language", "pause.quit", "pause.hint" };

    private readonly ContentLibrary content;
    private readonly HostSettings settings;
    private InputState input = new();
    private Slider volume = null!, mute = null!, language = null!;
    private TextLabel title = null!, resumeLabel = null!, volumeLabel = null!, muteLabel = null!, languageLabel = null!, quitLabel = null!, hint = null!;
    private MenuResult result;
    private (HostLanguage language, float volume, bool muted)? shown;

    /// <summary>Checks that content has the menu's template, rows and texts; throws naming what is missing.</summary>
    public PauseMenu(ContentLibrary content, HostSettings settings)
    {
        this.content = content;
        this.settings = settings;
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
        Needs("Title", typeof(TextLabel));
        Needs("Hint", typeof(TextLabel));
        foreach (var key in TextKeys) content.Texts.Get(key, TextTable.Languages[0]);
    }

    /// <summary>The menu's world while it is open (drawn over the game), else null.</summary>
    public World? World { get; private set; }

    public bool IsOpen => World is not null;

    /// <summary>The focused row's entity name, or null.</summary>
    public string? Focus => World?.Ui.Focused?.Entity.Name;

    /// <summary>Opens the menu afresh with Resume focused, laid out for a window of this size.</summary>
    public void Open(int screenWidth, int screenHeight)
    {
        var world = Platform.World.Overlay(content);
        world.Ui.ArrowFocus = true;
        world.Ui.SpaceConfirms = true;
        world.Ui.PointerFocus = true;
        var root = world.Copy(content.Template(TemplateName));
        Entity Row(string name) => root.Find(name)!;
        TextLabel Label(string name) => Row(name).GetComponent<TextLabel>()!;

        Row("Resume").GetComponent<Button>()!.onClick.AddListener(() => result = MenuResult.Resume);
        Row("Quit").GetComponent<Button>()!.onClick.AddListener(() => result = MenuResult.Quit);
        volume = Row("Volume").GetComponent<Slider>()!;
        volume.value = settings.Volume;
        volume.onValueChanged.AddListener(() => settings.SetVolume(volume.value));
        mute = Row("Mute").GetComponent<Slider>()!;
        mute.value = settings.Muted ? 1 : 0;
        mute.onValueChanged.AddListener(() => settings.SetMuted(mute.value >= 0.5f));
        language = Row("Language").GetComponent<Slider>()!;
        language.value = settings.Language == HostLanguage.en ? 1 : 0;
        language.onValueChanged.AddListener(() => settings.SetLanguage(language.value >= 0.5f ? HostLanguage.en : HostLanguage.ja));

        title = Label("Title");
        resumeLabel = Label("Resume");
        volumeLabel = Label("Volume");
        muteLabel = Label("Mute");
        languageLabel = Label("Language");
        quitLabel = Label("Quit");
        hint = Label("Hint");
        world.Ui.Focus(Row("Resume").GetComponent<Button>());
        world.Ui.Layout(screenWidth, screenHeight);
        input = new InputState(screenWidth, screenHeight);
        result = MenuResult.None;
        shown = null;
        World = world;
        ShowTexts();
    }

    public void Close() => World = null;

    /// <summary>Runs one frame of the menu with these input events (window pixels, origin bottom-left); says whether to resume or quit, and closes then.</summary>
    public MenuResult Update(IReadOnlyList<InputEvent> events, float frameTime)
    {
        if (World is not { } world) return MenuResult.None;
        foreach (var e in events) input.Apply(e);
        world.Step(frameTime, input.NextFrame());
        if (world.Input.GetKeyDown(Key.Escape)) result = MenuResult.Resume;
        input.EndFrame();
        ShowTexts();
        var r = result;
        if (r != MenuResult.None) Close();
        return r;
    }

    private void ShowTexts()
    {
        var now = (settings.Language, settings.Volume, settings.Muted);
        if (shown == now) return;
        shown = now;
        // The settings round what they are given: the sliders show what was kept.
        volume.value = settings.Volume;
        var lang = settings.Language.ToString();
        string Text(string key) => content.Texts.Get(key, lang);
        title.text = Text("pause.title");
        resumeLabel.text = Text("pause.resume");
        volumeLabel.text = Text("pause.volume").Replace("{volume}", MathF.Round(settings.Volume * 100).ToString("0", CultureInfo.InvariantCulture));
        muteLabel.text = Text(settings.Muted ? "pause.mute.on" : "pause.mute.off");
        languageLabel.text = Text("pause.language");
        quitLabel.text = Text("pause.quit");
        hint.text = Text("pause.hint");
    }
}
