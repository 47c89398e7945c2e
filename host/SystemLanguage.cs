using System.Runtime.InteropServices;

namespace Catchfire.Host;

/// <summary>
/// The language a first start shows when none is stored: Japanese when the system's language is
/// Japanese, else English. The system's language is the first of LC_ALL, LC_MESSAGES and LANG that
/// is set (as the C library reads them), else the operating system's UI language where it can be
/// asked without the culture data this program leaves out (Windows).
/// </summary>
public static partial class SystemLanguage
{
    private static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public static HostLanguage Detect() => Detect(Environment.GetEnvironmentVariable, OsUiLanguage());

    /// <param name="osUiLanguage">The operating system's UI language ("ja-JP", "en"), or null when unknown.</param>
    public static HostLanguage Detect(Func<string, string?> environment, string? osUiLanguage)
    {
        foreach (var name in Variables)
            if (environment(name) is { Length: > 0 } locale) return IsJapanese(locale) ? HostLanguage.ja : HostLanguage.en;
        return osUiLanguage is not null && IsJapanese(osUiLanguage) ? HostLanguage.ja : HostLanguage.en;
    }

    // "ja", "ja_JP.UTF-8", "ja-JP", "ja@…": the language part is "ja" and nothing longer.
    private static bool IsJapanese(string locale) =>
        locale.StartsWith("ja", StringComparison.OrdinalIgnoreCase) && (locale.Length == 2 || !char.IsLetter(locale[2]));

    // The program runs with invariant globalization, so CultureInfo knows no user language: Windows
    // is asked directly (the primary language of its UI language id; 0x11 is Japanese).
    private static string? OsUiLanguage() =>
        OperatingSystem.IsWindows() ? ((GetUserDefaultUILanguage() & 0x3ff) == 0x11 ? "ja" : "other") : null;

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();
}
