using System.Numerics;

namespace Catchfire.Host.UI;

/// <summary>
/// The pause menu: resume, volume, mute, language and quit, worked with the keyboard (arrows or
/// Tab to choose, Left/Right to change, Enter or Space to select, Esc to resume), the mouse (a
/// click: press and release on the same row) and touch (a finger that lifts on the row it touched).
/// On the volume row the left half lowers the volume and the right half raises it. Changes go to
/// the settings at once. Coordinates are window pixels, origin top-left.
/// </summary>
public sealed class PauseMenu
{
    /// <summary>Size of a row and gaps, in reference pixels (times the window's scale).</summary>
    public const float RowWidth = 220, RowHeight = 20, RowGap = 4, TitleHeight = 28, HintHeight = 24, Padding = 10;

    public const float VolumeStep = 0.1f;

    private static readonly PauseItem[] Rows = Enum.GetValues<PauseItem>();
    private readonly HostSettings settings;
    private PauseItem? pressed;
    private readonly HashSet<PauseItem> touchStarts = new();
    private Vector2? lastPointer;

    public PauseMenu(HostSettings settings) => this.settings = settings;

    public bool IsOpen { get; private set; }
    public PauseItem Focus { get; private set; }
    public IReadOnlyList<PauseItem> Items => Rows;

    public void Open()
    {
        IsOpen = true;
        Focus = PauseItem.Resume;
        pressed = null;
        touchStarts.Clear();
        lastPointer = null;
    }

    public void Close() => IsOpen = false;

    /// <summary>Where the panel and each row sit in a window of this size at this scale.</summary>
    public static (RectangleF panel, RectangleF[] rows) Layout(int screenWidth, int screenHeight, float scale)
    {
        var s = Math.Max(1, scale);
        var width = (RowWidth + 2 * Padding) * s;
        var height = (TitleHeight + Rows.Length * (RowHeight + RowGap) + HintHeight + Padding) * s;
        var panel = new RectangleF((screenWidth - width) / 2, (screenHeight - height) / 2, width, height);
        var rows = new RectangleF[Rows.Length];
        for (var i = 0; i < Rows.Length; i++)
            rows[i] = new RectangleF(panel.X + Padding * s, panel.Y + (TitleHeight + i * (RowHeight + RowGap)) * s, RowWidth * s, RowHeight * s);
        return (panel, rows);
    }

    /// <summary>Handles one frame of input; says whether to resume or quit.</summary>
    public MenuResult Update(MenuInput input, int screenWidth, int screenHeight, float scale)
    {
        if (!IsOpen) return MenuResult.None;
        var (_, rows) = Layout(screenWidth, screenHeight, scale);
        PauseItem? At(Vector2 p)
        {
            for (var i = 0; i < rows.Length; i++)
                if (rows[i].Contains(p.X, p.Y)) return Rows[i];
            return null;
        }

        if (input.Back) return Finish(MenuResult.Resume);

        var step = input.Down || (input.Tab && !input.Shift) ? 1 : input.Up || (input.Tab && input.Shift) ? -1 : 0;
        if (step != 0) Focus = Rows[((int)Focus + step + Rows.Length) % Rows.Length];
        if (input.Left) Change(Focus, -1);
        if (input.Right) Change(Focus, +1);
        if (input.Confirm)
        {
            var r = Activate(Focus, +1);
            if (r != MenuResult.None) return Finish(r);
        }

        // Only a pointer that moves takes the focus: one resting on a row when the menu opens does not.
        if (lastPointer is { } before && before != input.Pointer && At(input.Pointer) is { } hovered) Focus = hovered;
        lastPointer = input.Pointer;
        if (input.MousePressed) pressed = At(input.Pointer);
        if (input.MouseReleased)
        {
            var on = At(input.Pointer);
            var was = pressed;
            pressed = null;
            if (on is { } item && on == was)
            {
                Focus = item;
                var r = Activate(item, SideOf(item, input.Pointer, rows));
                if (r != MenuResult.None) return Finish(r);
            }
        }

        foreach (var p in input.TouchesBegan)
            if (At(p) is { } item) touchStarts.Add(item);
        foreach (var p in input.TouchesEnded)
        {
            if (At(p) is { } item && touchStarts.Contains(item))
            {
                touchStarts.Clear();
                Focus = item;
                var r = Activate(item, SideOf(item, p, rows));
                if (r != MenuResult.None) return Finish(r);
            }
        }
        if (input.TouchesEnded.Count > 0) touchStarts.Clear();
        return MenuResult.None;
    }

    private MenuResult Finish(MenuResult r)
    {
        IsOpen = false;
        return r;
    }

    /// <summary>−1 for a point on the left half of the row, +1 on the right half.</summary>
    private static int SideOf(PauseItem item, Vector2 p, RectangleF[] rows)
    {
        var r = rows[(int)item];
        return p.X < r.X + r.Width / 2 ? -1 : +1;
    }

    private MenuResult Activate(PauseItem item, int direction)
    {
        switch (item)
        {
            case PauseItem.Resume: return MenuResult.Resume;
            case PauseItem.Quit: return MenuResult.Quit;
            default: Change(item, direction); return MenuResult.None;
        }
    }

    private void Change(PauseItem item, int direction)
    {
        switch (item)
        {
            case PauseItem.Volume: settings.SetVolume(settings.Volume + direction * VolumeStep); break;
            case PauseItem.Mute: settings.SetMuted(!settings.Muted); break;
            case PauseItem.Language: settings.SetLanguage(settings.Language == HostLanguage.ja ? HostLanguage.en : HostLanguage.ja); break;
        }
    }
}
