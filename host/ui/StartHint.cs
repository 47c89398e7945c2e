using Catchfire.Host.Input;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Host.UI;

/// <summary>
/// The hint a desktop player gets once, on the first start with a kind of controls (how the
/// touch pads work with a mouse, or which keys play): a line or two (a text of content in the
/// settings' language, its {names} filled in) on a dark band across the top of the picture (the
/// template "startHint"), as tall as the lines, in a world of its own over the game, for
/// <see cref="Seconds"/>, fading out over the last one. Its sizes are reference pixels, so the
/// text shrinks and grows with the picture and stays inside the band at every window size.
/// </summary>
public sealed class StartHint
{
    public const string TemplateName = "startHint";
    public const float Seconds = 10;

    private readonly ContentLibrary content;
    private readonly HostSettings settings;
    private readonly string textKey;
    private readonly Func<string, string> fill;
    private readonly Panel band;
    private readonly TextLabel label;
    private readonly UiAnchor bandAnchor, labelAnchor;
    // The band's margin above and below the text, in reference pixels.
    private readonly float margin;
    private readonly Color bandColor, textColor;
    private readonly InputState input = new();
    private float left = Seconds;

    /// <summary>Builds the hint; throws naming what content lacks (the template, its Band panel or Text label, the text).</summary>
    /// <param name="fill">Fills the names in braces into the text (the bound keys); null leaves it as it is.</param>
    public StartHint(ContentLibrary content, HostSettings settings, string textKey, Func<string, string>? fill = null)
    {
        this.content = content;
        this.settings = settings;
        this.textKey = textKey;
        this.fill = fill ?? (t => t);
        content.Texts.Get(textKey, TextTable.Languages[0]);
        var world = Platform.World.Overlay(content);
        var root = world.Copy(content.Template(TemplateName));
        band = root.Find("Band")?.GetComponent<Panel>() ?? throw new KeyNotFoundException($"the template '{TemplateName}' has no entity 'Band' with a Panel");
        label = root.Find("Text")?.GetComponent<TextLabel>() ?? throw new KeyNotFoundException($"the template '{TemplateName}' has no entity 'Text' with a TextLabel");
        bandAnchor = band.GetComponent<UiAnchor>() ?? throw new KeyNotFoundException($"'{TemplateName}/Band' has no UiAnchor");
        labelAnchor = label.GetComponent<UiAnchor>() ?? throw new KeyNotFoundException($"'{TemplateName}/Text' has no UiAnchor");
        margin = (band.size.Y - label.fontSize) / 2;
        bandColor = band.color;
        textColor = label.color;
        World = world;
    }

    /// <summary>
    /// A desktop player meets the controls without knowing them: the first start with the touch
    /// pads says once how they work with a mouse, the first with the keyboard which keys play
    /// (as bound). A scene without those controls (the engine's demo) gets no hint, and none is
    /// used up. Null when there is nothing to say.
    /// </summary>
    public static StartHint? ForFirstStart(ContentLibrary content, HostSettings settings, string platform, World game)
    {
        if (platform == "pc")
        {
            if (settings.KeyHintShown || game.FindComponent<ControllerUserKeyBoard>() is null) return null;
            settings.SetKeyHintShown();
            var keys = settings.Keys;
            string Name(Key k) => KeyBindings.DisplayName(keys[k]);
            return new StartHint(content, settings, "hint.keys", text => text.Replace("{left}", Name(Key.Left)).Replace("{right}", Name(Key.Right))
                .Replace("{up}", Name(Key.Up)).Replace("{down}", Name(Key.Down)).Replace("{shoot}", Name(Key.Space)));
        }
        if (settings.TouchHintShown || game.FindComponent<MovePad>() is null) return null;
        settings.SetTouchHintShown();
        return new StartHint(content, settings, "hint.touch");
    }

    /// <summary>The hint's world while it shows (drawn over the game), else null.</summary>
    public World? World { get; private set; }

    /// <summary>The line shown, in the settings' language.</summary>
    public string Text => label.text;

    /// <summary>Lays the hint out for the window and counts its time down; after the last frame <see cref="World"/> is null.</summary>
    public void Update(float frameTime, int screenWidth, int screenHeight, bool pixelPerfect = false)
    {
        if (World is not { } world) return;
        left -= frameTime;
        if (left <= 0)
        {
            World = null;
            return;
        }
        var fade = Math.Clamp(left, 0, 1);
        band.color = bandColor.WithAlpha(bandColor.a * fade);
        label.color = textColor.WithAlpha(textColor.a * fade);
        label.text = fill(content.Texts.Get(textKey, settings.Language.ToString()));
        Fit();
        input.Apply(InputEvent.ScreenSize(screenWidth, screenHeight));
        input.Apply(InputEvent.Scaling(pixelPerfect));
        world.Step(frameTime, input.NextFrame());
        input.EndFrame();
    }

    // The band holds the text's lines (the renderer's line height is 1.25 sizes) with the
    // template's margin, and both hang from the top of the picture.
    private void Fit()
    {
        var lines = label.text.AsSpan().Count('\n') + 1;
        var height = label.fontSize * (1 + (lines - 1) * 1.25f) + 2 * margin;
        band.size = band.size with { Y = height };
        bandAnchor.offset = bandAnchor.offset with { Y = -height / 2 };
        labelAnchor.offset = labelAnchor.offset with { Y = -height / 2 };
    }
}
