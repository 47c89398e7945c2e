/*
 * Builds each screen without a window, brings it to the states worth measuring and passes its
 * World to Fits after each one. Windows supplies the sizes and languages, and Settings fills the
 * rows with long values. Fits works out a rectangle for each text and each box, with the help of
 * Box, and Inside compares them. A failure message names the state, language, window size and
 * entity.
 */
using System.Numerics;
using Catchfire.Host;
using Catchfire.Host.Text;
using Catchfire.Host.UI;
using Catchfire.Platform;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;
using Catchfire.Tests.Support;
using Raylib_cs;

namespace Catchfire.Tests.Desktop;

/// <summary>
/// The program's own screens (the pause menu's pages and prompts, the first-start hints, the ad
/// video) at every kind of window the host allows, in both languages: each text, measured with
/// the game's font at the size it is drawn, lies inside its box, and each box inside the picture.
/// </summary>
[Collection(WorldCollection.Name)]
public class ProgramScreenFitTests
{
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());
    /// <summary>
    /// Lazy, so the font is read and rasterised once, at the first measurement. Its characters come
    /// from the content's strings and PauseMenu.FilledIn, so text that a screen takes from anywhere
    /// else has to be added to those to be measured properly.
    /// </summary>
    private static readonly Lazy<GameFont> Font = new(() =>
        GameFont.ForMeasuring(GameFont.Rasterise(GameFont.Read(), Content.Strings.Concat(PauseMenu.FilledIn))));

    public static TheoryData<int, int, HostLanguage> Windows()
    {
        var data = new TheoryData<int, int, HostLanguage>();
        // Seven sizes in two languages make 14 cases for each theory. 800×600 and 1000×300 are not
        // 16:9, unlike the other five, so they try windows taller and wider than the usual shape.
        foreach (var (w, h) in new[] { (320, 180), (480, 270), (640, 360), (800, 600), (1280, 720), (1920, 1080), (1000, 300) })
            foreach (var language in new[] { HostLanguage.ja, HostLanguage.en })
                data.Add(w, h, language);
        return data;
    }

    /// <summary>
    /// A caller passes a store when something else has to share it, as the hint test does with the
    /// game session; otherwise the settings get a new one.
    /// </summary>
    private static HostSettings Settings(HostLanguage language, MemoryPreferenceStore? store = null)
    {
        var settings = new HostSettings(store ?? new MemoryPreferenceStore());
        settings.SetLanguage(language);
        // The longest names the rows fill in.
        settings.SetVolume(1);
        settings.Bind(Key.Space, Key.RightControl);
        settings.SetPadShoot((int)GamepadButton.RightFaceUp);
        return settings;
    }

    [FontTheory]
    [MemberData(nameof(Windows))]
    public void The_pause_menus_texts_fit_their_rows_and_box(int width, int height, HostLanguage language)
    {
        // Run with the keyboard while the touch pads are chosen for the next start: the menu says so.
        var menu = new PauseMenu(Content, Settings(language), "pc");
        menu.Open(width, height);
        void Press(Key k)
        {
            menu.Update([InputEvent.KeyDown(k)], 1 / 60f);
            menu.Update([InputEvent.KeyUp(k)], 1 / 60f);
        }
        void Check(string state) => Fits(menu.World!, width, height, $"{state}, {language} at {width}×{height}", "Box");

        menu.Update([], 1 / 60f);
        Check("the main page");
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Enter);
        // The two Ups wrap from Resume to Quit and on to Keys. Checking the focus here makes a
        // changed row order fail at once, where otherwise the wrong page would be measured.
        Assert.Equal("Left", menu.Focus);
        Check("the keys page");
        Press(Key.Enter);
        Assert.True(menu.Capturing);
        Check("waiting for a key");
        // Escape ends the waiting but stays on the keys page with Left in focus. Three Ups then
        // wrap past the two rows below PadShoot and land on it.
        Press(Key.Escape);
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Up);
        Press(Key.Enter);
        Assert.Equal("PadShoot", menu.Focus);
        Assert.True(menu.Capturing);
        Check("waiting for a pad button");
    }

    [FontTheory]
    [MemberData(nameof(Windows))]
    public void The_first_start_hints_fit_their_band(int width, int height, HostLanguage language)
    {
        foreach (var platform in new[] { "tablet", "pc" })
        {
            // A new store for each platform makes each pass a first start; the "!" on
            // ForFirstStart below relies on getting a hint.
            var store = new MemoryPreferenceStore();
            var settings = Settings(language, store);
            var game = HeadlessRunner.CreateSession(new RunOptions { Content = Content, Scene = "scenes/game.yaml", Prefs = store, Options = new() { ["platform"] = platform } }).World;
            var hint = StartHint.ForFirstStart(Content, settings, platform, game)!;
            hint.Update(1 / 60f, width, height);
            Fits(hint.World!, width, height, $"the {platform} hint, {language} at {width}×{height}", "Band");
        }
    }

    [FontTheory]
    [MemberData(nameof(Windows))]
    public void The_ad_videos_texts_fit_the_picture_and_their_boxes(int width, int height, HostLanguage language)
    {
        var service = new SimulatedAdService();
        var screen = new AdVideoScreen(Content, Settings(language));
        IRewardedAd? ad = null;
        service.LoadRewardedAd("unit", service.CreateRequest(), (loaded, _) => ad = loaded);
        // The ad arrives through the callback as the service's time is advanced. The loop stops
        // after 60 frames, one simulated second, so an ad that does not load fails the test at
        // Show instead of hanging it.
        for (var f = 0; f < 60 && ad is null; f++) service.Advance(1 / 60f);
        ad!.Show(_ => { });
        screen.Sync(service.Video, width, height);
        Fits(screen.World!, width, height, $"the countdown, {language} at {width}×{height}", null);
        while (!service.Video!.Rewarded) service.Advance(1 / 60f);
        // The screen is synced again because the reward state came up after the countdown was
        // measured.
        screen.Sync(service.Video, width, height);
        Fits(screen.World!, width, height, $"the reward, {language} at {width}×{height}", null);
    }

    /// <summary>
    /// Every shown text of a screen lies inside its box (its own panel or control, else the named
    /// container, else the picture), and every box inside the picture, in window pixels, give or
    /// take the pixel the renderer rounds to.
    /// </summary>
    private static void Fits(World screen, int width, int height, string what, string? container)
    {
        var picture = Viewport.For(width, height);
        var scale = screen.Ui.Scale;
        var pictureRect = (left: picture.offsetX, bottom: picture.offsetY, right: picture.offsetX + picture.width, top: picture.offsetY + picture.height);
        var containerBox = container is null ? (Entity?)null : screen.FindByName(container);
        // Inactive entities, such as those of a page not being shown, are left out, since their
        // texts are not on the screen.
        foreach (var e in screen.AllEntities().Where(e => e.ActiveInHierarchy))
        {
            if (Box(e, scale, picture) is { } box) Inside(box, pictureRect, $"{what}: the box of {e.Name}");
            if (e.GetComponent<TextLabel>() is not { } label || label.text.Length == 0) continue;
            // As the renderer sizes it.
            var size = MathF.Max(label.fontSize * scale, label.minPixelSize);
            // The widest line sets the width, and each line after the first adds 1.25 times the
            // size to the height: two lines at 20 pixels are 20 × 2.25 = 45 high.
            var lines = label.text.Split('\n');
            var w = lines.Max(line => Font.Value.Measure(line, size).X);
            var h = size * (1 + (lines.Length - 1) * 1.25f);
            var at = e.Position;
            var text = (left: at.X - w / 2, bottom: at.Y - h / 2, right: at.X + w / 2, top: at.Y + h / 2);
            // The named container may have no box of its own either; the text is then held against
            // the whole picture.
            var around = Box(e, scale, picture) ?? (containerBox is { } c ? Box(c, scale, picture) : null) ?? pictureRect;
            Inside(text, around, $"{what}: \"{label.text}\" in {e.Name}");
        }
    }

    /// <summary>
    /// Gives e's rectangle in window pixels, or null when it has neither a control nor a panel of
    /// fixed height. A control's size is taken before a panel's. Position is the centre and already
    /// in pixels, while sizes still need the scale: 100 wide at scale 2 reaches 100 pixels to each
    /// side.
    /// </summary>
    private static (float left, float bottom, float right, float top)? Box(Entity e, float scale, Viewport picture)
    {
        Vector2 size;
        if (e.GetComponent<UiControl>() is { } control) size = control.Size;
        else if (e.GetComponent<Panel>() is { fillHeight: false } panel)
        {
            size = panel.size;
            // A panel that fills the width spans the picture whatever its own width says, so only
            // its height is taken from size.
            if (panel.fillWidth) return (picture.offsetX, e.Position.Y - size.Y * scale / 2, picture.offsetX + picture.width, e.Position.Y + size.Y * scale / 2);
        }
        else return null;
        var half = size * scale / 2;
        return (e.Position.X - half.X, e.Position.Y - half.Y, e.Position.X + half.X, e.Position.Y + half.Y);
    }

    private static void Inside((float left, float bottom, float right, float top) inner, (float left, float bottom, float right, float top) outer, string what)
    {
        const float roundsTo = 1;
        // Each side may stick out by one pixel: against an outer left of 100, an inner left of 99
        // passes and 98.9 fails.
        Assert.True(inner.left >= outer.left - roundsTo && inner.right <= outer.right + roundsTo && inner.bottom >= outer.bottom - roundsTo && inner.top <= outer.top + roundsTo,
            $"{what} ({inner.left:0.#}…{inner.right:0.#} × {inner.bottom:0.#}…{inner.top:0.#}) is not inside {outer.left:0.#}…{outer.right:0.#} × {outer.bottom:0.#}…{outer.top:0.#}");
    }
}
