using System.Globalization;
using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Host.UI;

/// <summary>
/// The program's own debug overlay, toggled with F3 (or shown from the start with
/// --debug-overlay): a small box in the window's top-left corner (the template "debugOverlay")
/// with the frame time, the number of entities and bullets, the phase and the difficulty, in a
/// world of its own over the game. The frame time is the mean over the last half second, so it
/// can be read; the other values are those of the last game frame. In a window too small for the
/// text's smallest size the whole box grows with the text, so the lines stay inside it.
/// Developer's numbers, not the game's texts, so they are not translated.
/// </summary>
public sealed class DebugOverlay
{
    public const string TemplateName = "debugOverlay";

    // Frame times are averaged over this long before the shown value changes.
    private const float AveragePeriod = 0.5f;

    private readonly ContentLibrary content;
    private readonly InputState input = new();
    private World? world;
    private TextLabel? label;
    private Panel? box;
    private UiAnchor? boxAnchor, labelAnchor;
    // The template's layout, at the world's scale.
    private Vector2 boxSize, boxOffset, labelOffset;
    private float sum, shownFrameTime;
    private int count;

    /// <summary>Checks that content has the overlay's template with its Text label; throws naming what is missing.</summary>
    public DebugOverlay(ContentLibrary content, bool shown = false)
    {
        this.content = content;
        var template = content.Template(TemplateName);
        if (template.Find("Text") is not { } text || text.GetComponent<TextLabel>() is null || text.GetComponent<UiAnchor>() is null)
            throw new KeyNotFoundException($"the template '{TemplateName}' has no entity 'Text' with a TextLabel and a UiAnchor");
        if (template.Find("Box") is not { } b || b.GetComponent<Panel>() is null || b.GetComponent<UiAnchor>() is null)
            throw new KeyNotFoundException($"the template '{TemplateName}' has no entity 'Box' with a Panel and a UiAnchor");
        if (shown) Toggle();
    }

    /// <summary>The overlay's world while it shows (drawn over the game), else null.</summary>
    public World? World => world;

    /// <summary>Shows the overlay, or hides it when it shows.</summary>
    public void Toggle()
    {
        if (world is not null)
        {
            world = null;
            label = null;
            box = null;
            return;
        }
        world = Platform.World.Overlay(content);
        var root = world.Copy(content.Template(TemplateName));
        label = root.Find("Text")!.GetComponent<TextLabel>()!;
        labelAnchor = label.GetComponent<UiAnchor>()!;
        box = root.Find("Box")!.GetComponent<Panel>()!;
        boxAnchor = box.GetComponent<UiAnchor>()!;
        (boxSize, boxOffset, labelOffset) = (box.size, boxAnchor.offset, labelAnchor.offset);
        sum = 0;
        count = 0;
        shownFrameTime = 0;
    }

    /// <summary>Takes the real time of the last frame and the game's state, and lays the overlay out for the window.</summary>
    public void Update(World game, float frameTime, int screenWidth, int screenHeight, bool pixelPerfect = false)
    {
        if (world is null || label is null || box is null) return;
        sum += frameTime;
        count++;
        if (sum >= AveragePeriod || shownFrameTime == 0)
        {
            shownFrameTime = sum / count;
            sum = 0;
            count = 0;
        }
        label.text = Describe(game, shownFrameTime);
        // Where the text's smallest size outgrows the world's scale, the box and the positions grow with it.
        var scale = Viewport.For(screenWidth, screenHeight, pixelPerfect: pixelPerfect).scale;
        var grow = MathF.Max(1, label.minPixelSize / (label.fontSize * scale));
        box.size = boxSize * grow;
        boxAnchor!.offset = boxOffset * grow;
        labelAnchor!.offset = labelOffset * grow;
        input.Apply(InputEvent.ScreenSize(screenWidth, screenHeight));
        input.Apply(InputEvent.Scaling(pixelPerfect));
        world.Step(frameTime, input.NextFrame());
        input.EndFrame();
    }

    /// <summary>The overlay's lines for a game world and a frame time in seconds.</summary>
    public static string Describe(World game, float frameTime)
    {
        var ms = frameTime * 1000;
        var fps = frameTime > 0 ? 1 / frameTime : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"frame {ms:0.0} ms ({fps:0} fps)\nentities {game.EntityCount}\nbullets {Bullet.bullets.Count}\nphase {GameManager.phase}\ndifficulty {GameManager.difficulty:0.###}");
    }
}
