using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Host.UI;

/// <summary>
/// The hint a desktop player gets once, on the first start with the touch controls: one line
/// (the text "hint.touch" in the settings' language) on a dark band across the top of the window
/// (the template "touchHint"), in a world of its own over the game, for <see cref="Seconds"/>,
/// fading out over the last one.
/// </summary>
public sealed class TouchHint
{
    public const string TemplateName = "touchHint";
    public const float Seconds = 10;

    private readonly ContentLibrary content;
    private readonly HostSettings settings;
    private readonly Panel band;
    private readonly TextLabel label;
    private readonly Color bandColor, textColor;
    private readonly InputState input = new();
    private float left = Seconds;

    /// <summary>Builds the hint; throws naming what content lacks (the template, its Band panel or Text label, the text).</summary>
    public TouchHint(ContentLibrary content, HostSettings settings)
    {
        this.content = content;
        this.settings = settings;
        content.Texts.Get("hint.touch", TextTable.Languages[0]);
        var world = Platform.World.Overlay(content);
        var root = world.Copy(content.Template(TemplateName));
        band = root.Find("Band")?.GetComponent<Panel>() ?? throw new KeyNotFoundException($"the template '{TemplateName}' has no entity 'Band' with a Panel");
        label = root.Find("Text")?.GetComponent<TextLabel>() ?? throw new KeyNotFoundException($"the template '{TemplateName}' has no entity 'Text' with a TextLabel");
        bandColor = band.color;
        textColor = label.color;
        World = world;
    }

    /// <summary>The hint's world while it shows (drawn over the game), else null.</summary>
    public World? World { get; private set; }

    /// <summary>Lays the hint out for the window and counts its time down; after the last frame <see cref="World"/> is null.</summary>
    public void Update(float frameTime, int screenWidth, int screenHeight)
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
        label.text = content.Texts.Get("hint.touch", settings.Language.ToString());
        input.Apply(InputEvent.ScreenSize(screenWidth, screenHeight));
        world.Step(frameTime, input.NextFrame());
        input.EndFrame();
    }
}
