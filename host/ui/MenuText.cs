namespace Catchfire.Host.UI;

/// <summary>The program's own texts (the pause menu, the first-start hint) in Japanese and English.</summary>
public static class MenuText
{
    public static string Title(HostLanguage l) => l == HostLanguage.ja ? "ポーズ" : "Paused";

    public static string Hint(HostLanguage l) => l == HostLanguage.ja
        ? "↑↓ えらぶ  ←→ かえる  Enter けってい  Esc もどる"
        : "Arrows: choose, change  Enter: OK  Esc: back";

    /// <summary>Shown once on the first start with the touch controls, for a player at a desktop.</summary>
    public static string TouchHint(HostLanguage l) => l == HostLanguage.ja
        ? "左半分をマウスでドラッグして移動、ボタンかスペースで撃つ（--platform pc で矢印キー）"
        : "Drag with the mouse on the left half to move; shoot with the button or Space (--platform pc: arrow keys)";

    public static string Label(PauseItem item, HostSettings s)
    {
        var ja = s.Language == HostLanguage.ja;
        return item switch
        {
            PauseItem.Resume => ja ? "つづける" : "Resume",
            PauseItem.Volume => (ja ? "音量" : "Volume") + $"  < {MathF.Round(s.Volume * 100):0}% >",
            PauseItem.Mute => ja ? $"ミュート：{(s.Muted ? "オン" : "オフ")}" : $"Mute: {(s.Muted ? "on" : "off")}",
            PauseItem.Language => ja ? "言語：日本語" : "Language: English",
            PauseItem.Quit => ja ? "ゲームをやめる" : "Quit",
            _ => throw new ArgumentOutOfRangeException(nameof(item)),
        };
    }

    /// <summary>Every text the menu can show, in both languages (so the font has their glyphs).</summary>
    public static IEnumerable<string> All()
    {
        foreach (var l in Enum.GetValues<HostLanguage>())
        {
            var s = new HostSettings(new Catchfire.Platform.Prefs.MemoryPreferenceStore());
            s.SetLanguage(l);
            yield return Title(l);
            yield return Hint(l);
            yield return TouchHint(l);
            foreach (var muted in new[] { false, true })
            {
                s.SetMuted(muted);
                foreach (var item in Enum.GetValues<PauseItem>()) yield return Label(item, s);
            }
        }
        yield return "0123456789%";
    }
}
