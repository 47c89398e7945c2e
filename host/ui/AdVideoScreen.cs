using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Host.UI;

/// <summary>
/// The simulated ads' placeholder video on screen: the template "adVideo" in a world of its own
/// over the game, made afresh for each video, with its texts ("ad." in the settings' language):
/// the countdown to the reward (whole seconds, rounded up), then the reward's notice; a bar of
/// the video's progress; and the close control, which closes the video (before the reward: with
/// none). It is worked with the mouse, touch, or Enter on the focused close control.
/// </summary>
public sealed class AdVideoScreen
{
    public const string TemplateName = "adVideo";

    private static readonly string[] TextKeys = { "ad.badge", "ad.caption", "ad.countdown", "ad.rewarded", "ad.close" };

    private readonly ContentLibrary content;
    private readonly HostSettings settings;
    private InputState input = new();
    private SimulatedVideo? video;
    private TextLabel countdown = null!, caption = null!, badge = null!, close = null!;
    private Panel bar = null!;
    private UiAnchor barAnchor = null!;
    private float barWidth, barLeft;

    /// <summary>Checks that content has the template's parts and the texts; throws naming what is missing.</summary>
    public AdVideoScreen(ContentLibrary content, HostSettings settings)
    {
        this.content = content;
        this.settings = settings;
        var template = content.Template(TemplateName);
        void Needs(string name, Type component)
        {
            var e = template.Find(name) ?? throw new KeyNotFoundException($"the template '{TemplateName}' has no entity '{name}'");
            if (e.GetComponent(component) is null) throw new KeyNotFoundException($"'{TemplateName}/{name}' has no {component.Name}");
        }
        foreach (var name in new[] { "Countdown", "Caption", "Badge", "Close" }) Needs(name, typeof(TextLabel));
        Needs("Close", typeof(Button));
        Needs("Bar", typeof(Panel));
        Needs("Bar", typeof(UiAnchor));
        Needs("BarBack", typeof(Panel));
        foreach (var key in TextKeys) content.Texts.Get(key, TextTable.Languages[0]);
    }

    /// <summary>The screen's world while a video shows (drawn over the game), else null.</summary>
    public World? World { get; private set; }

    public bool IsOpen => World is not null;

    /// <summary>
    /// Follows the service's video: opens the screen for a new one (laid out for a window of this
    /// size and scaling), closes it when the video has gone, and shows the countdown. True when it
    /// opened now.
    /// </summary>
    public bool Sync(SimulatedVideo? current, int screenWidth, int screenHeight, bool pixelPerfect = false)
    {
        if (current is null || current.Closed)
        {
            World = null;
            video = null;
            return false;
        }
        var opened = current != video;
        if (opened) Open(current, screenWidth, screenHeight, pixelPerfect);
        ShowState();
        return opened;
    }

    private void Open(SimulatedVideo shown, int screenWidth, int screenHeight, bool pixelPerfect)
    {
        var world = Platform.World.Overlay(content);
        var root = world.Copy(content.Template(TemplateName));
        TextLabel Label(string name) => root.Find(name)!.GetComponent<TextLabel>()!;
        countdown = Label("Countdown");
        caption = Label("Caption");
        badge = Label("Badge");
        close = Label("Close");
        bar = root.Find("Bar")!.GetComponent<Panel>()!;
        barAnchor = root.Find("Bar")!.GetComponent<UiAnchor>()!;
        barWidth = root.Find("BarBack")!.GetComponent<Panel>()!.size.X;
        barLeft = barAnchor.offset.X - barWidth / 2;
        var button = root.Find("Close")!.GetComponent<Button>()!;
        button.onClick.AddListener(shown.Close);
        world.Ui.Focus(button);
        world.Ui.Layout(screenWidth, screenHeight, pixelPerfect);
        input = new InputState(screenWidth, screenHeight);
        input.Apply(InputEvent.Scaling(pixelPerfect));
        video = shown;
        World = world;
    }

    /// <summary>Runs one frame of the screen with these input events (window pixels, origin bottom-left).</summary>
    public void Update(IReadOnlyList<InputEvent> events, float frameTime)
    {
        if (World is not { } world) return;
        foreach (var e in events) input.Apply(e);
        world.Step(frameTime, input.NextFrame());
        input.EndFrame();
        ShowState();
    }

    private void ShowState()
    {
        if (video is null) return;
        var lang = settings.Language.ToString();
        string Text(string key) => content.Texts.Get(key, lang);
        var left = video.Remaining;
        countdown.text = video.Rewarded
            ? Text("ad.rewarded")
            : Text("ad.countdown").Replace("{seconds}", MathF.Ceiling(left).ToString("0", CultureInfo.InvariantCulture));
        caption.text = Text("ad.caption");
        badge.text = Text("ad.badge");
        close.text = Text("ad.close");
        var done = video.Duration > 0 ? 1 - left / video.Duration : 1;
        // The bar grows from the left end of its back, and a panel is centred on its entity.
        var width = barWidth * Math.Clamp(done, 0, 1);
        bar.size = bar.size with { X = width };
        barAnchor.offset = barAnchor.offset with { X = barLeft + width / 2 };
    }
}
