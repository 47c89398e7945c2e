using System.Diagnostics;

namespace Catchfire.Host.Text;

/// <summary>Finds the Japanese-capable pixel font DotGothic16 on this machine.</summary>
public static class FontLocator
{
    public const string FontName = "DotGothic16";

    /// <summary>Where the font lives when installed from Debian's fonts-dotgothic16 or by hand on the usual systems.</summary>
    public static IEnumerable<string> KnownPaths()
    {
        const string file = "DotGothic16-Regular.ttf";
        yield return "/usr/share/fonts/truetype/dotgothic16/" + file;
        yield return "/usr/local/share/fonts/" + file;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".local/share/fonts", file);
            yield return Path.Combine(home, ".fonts", file);
            yield return Path.Combine(home, "Library/Fonts", file);
        }
        yield return "/Library/Fonts/" + file;
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0) yield return Path.Combine(windows, file);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (local.Length > 0) yield return Path.Combine(local, "Microsoft/Windows/Fonts", file);
    }

    /// <summary>
    /// The font file: a known path first (no process to start), else what fontconfig names for
    /// DotGothic16 (only when that really is DotGothic16; fc-match always names some font).
    /// Null when the font is not installed; <paramref name="searched"/> says where it looked.
    /// </summary>
    public static string? Find(out string searched)
    {
        foreach (var p in KnownPaths())
            if (File.Exists(p)) { searched = p; return p; }
        var viaFontconfig = AskFontconfig();
        searched = $"fontconfig and {string.Join(", ", KnownPaths().Take(2))}";
        return viaFontconfig;
    }

    private static string? AskFontconfig()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", $"-f %{{file}} {FontName}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return file.Contains(FontName, StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
    }

    /// <summary>The codepoints to load: printable ASCII and every character of the given texts, sorted, once each.</summary>
    public static int[] Codepoints(IEnumerable<string> texts)
    {
        var set = new HashSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        foreach (var t in texts)
            for (var i = 0; i < t.Length; i++)
            {
                var cp = NextCodepoint(t, ref i);
                if (cp >= 32) set.Add(cp);
            }
        var sorted = new int[set.Count];
        set.CopyTo(sorted);
        Array.Sort(sorted);
        return sorted;
    }

    private static int NextCodepoint(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
    }
}
