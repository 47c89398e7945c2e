using System.Globalization;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;

namespace Catchfire.Host.UI;

/// <summary>
/// The program's own debug overlay, toggled with F3 (or shown from the start with
/// --debug-overlay): a small box in the window's top-left corner (the template "debugOverlay")
/// with the frame time, the number of entities and bullets, the phase and the difficulty, in a
/// world of its own over the game. The frame time is the mean over the last half second, so it
/// can be read; the other values are those of the last game frame. Developer's numbers, not the
/// game's texts, so they are not translated.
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
    private float sum, shownFrameTime;
    private int count;

    /// <summary>Checks that content has the overlay's template with its Text label; throws naming what is missing.</summary>
    public DebugOverlay(ContentLibrary content, bool shown = false)
    {
        this.content = content;
        var template = content.Template(TemplateName);
        if (template.Find("Text")?.GetComponent<TextLabel>() is null)
            throw new KeyNotFoundException($"the template '{TemplateName}' has no entity 'Text' with a TextLabel");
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
            return;
        }
        world = Platform.World.Overlay(content);
        label = world.Copy(content.Template(TemplateName)).Find("Text")!.GetComponent<TextLabel>()!;
        sum = 0;
        count = 0;
        shownFrameTime = 0;
    }

    /// <summary>Takes the real time of the last frame and the game's state, and lays the overlay out for the window.</summary>
    public void Update(World game, float frameTime, int screenWidth, int screenHeight)
    {
        if (world is null || label is null) return;
        sum += frameTime;
        count++;
        if (sum >= AveragePeriod || shownFrameTime == 0)
        {
            shownFrameTime = sum / count;
            sum = 0;
            count = 0;
        }
        label.text = Describe(game, shownFrameTime);
        input.Apply(InputEvent.ScreenSize(screenWidth, screenHeight));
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
