using System.Numerics;
using Catchfire.Host.Text;
using Raylib_cs;

namespace Catchfire.Host.UI;

/// <summary>Draws the pause menu over the game: the game dimmed, a panel, the rows with the focused one lit, and a hint line.</summary>
public static class PauseMenuView
{
    private static readonly Color Dim = new(0, 0, 0, 150);
    private static readonly Color PanelFill = new(26, 28, 44, 240);
    private static readonly Color PanelBorder = new(244, 244, 244, 255);
    private static readonly Color Row = new(51, 60, 87, 255);
    private static readonly Color RowFocused = new(239, 125, 87, 255);
    private static readonly Color Ink = new(244, 244, 244, 255);
    private static readonly Color Hint = new(148, 176, 194, 255);

    public static void Draw(PauseMenu menu, HostSettings settings, GameFont font, int screenWidth, int screenHeight, float scale)
    {
        var s = Math.Max(1, MathF.Floor(scale));
        var (panel, rows) = PauseMenu.Layout(screenWidth, screenHeight, s);
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, Dim);
        var p = Snap(panel);
        Raylib.DrawRectangleRec(p, PanelFill);
        Raylib.DrawRectangleLinesEx(p, s, PanelBorder);

        var size = GameFont.PixelSize * s;
        Centered(font, MenuText.Title(settings.Language), new Vector2(panel.X + panel.Width / 2, panel.Y + PauseMenu.TitleHeight * s / 2), size, Ink);
        for (var i = 0; i < rows.Length; i++)
        {
            var item = menu.Items[i];
            var r = Snap(rows[i]);
            Raylib.DrawRectangleRec(r, item == menu.Focus ? RowFocused : Row);
            Centered(font, MenuText.Label(item, settings), new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), size, Ink);
        }
        var hintSize = s >= 2 ? GameFont.PixelSize * (s / 2) : GameFont.PixelSize;
        var hintY = rows[^1].Y + rows[^1].Height + PauseMenu.HintHeight * s / 2;
        Centered(font, MenuText.Hint(settings.Language), new Vector2(panel.X + panel.Width / 2, hintY), hintSize, Hint);
    }

    /// <summary>The first-start hint: one line on a dark band at the top of the window, fading out over its last second.</summary>
    public static void DrawHint(string text, GameFont font, int screenWidth, float scale, float fade)
    {
        var s = Math.Max(1, MathF.Floor(scale));
        var size = s >= 2 ? GameFont.PixelSize * (s / 2) : GameFont.PixelSize;
        // A line wider than the window drops to the smallest size rather than running off its sides.
        while (size > GameFont.PixelSize && font.Measure(text, size).X > screenWidth - 8) size -= GameFont.PixelSize;
        var band = size * 2;
        var a = Math.Clamp(fade, 0, 1);
        Raylib.DrawRectangle(0, 0, screenWidth, (int)band, new Color(0, 0, 0, (int)(170 * a)));
        Centered(font, text, new Vector2(screenWidth / 2f, band / 2), size, new Color(Ink.R, Ink.G, Ink.B, (byte)(255 * a)));
    }

    private static Rectangle Snap(RectangleF r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    private static void Centered(GameFont font, string text, Vector2 centre, float size, Color color)
    {
        var m = font.Measure(text, size);
        var at = new Vector2(MathF.Round(centre.X - m.X / 2), MathF.Round(centre.Y - m.Y / 2));
        Raylib.DrawTextEx(font.Font, text, at, size, font.Spacing(size), color);
    }
}
