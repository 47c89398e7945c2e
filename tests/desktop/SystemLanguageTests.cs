/*
 * Checks how the first language is chosen from the locale variables and the system's UI language.
 * The variables count in the order LC_ALL, LC_MESSAGES, LANG, and the UI language is asked only
 * when none of them is set.
 */
using Catchfire.Host;

namespace Catchfire.Tests.Desktop;

public class SystemLanguageTests
{
    [Theory]
    [InlineData("ja_JP.UTF-8", null, null, "en", HostLanguage.ja)]
    [InlineData(null, "ja_JP.UTF-8", "en_US.UTF-8", "en", HostLanguage.ja)]
    [InlineData(null, null, "ja_JP.eucJP", "en", HostLanguage.ja)]
    [InlineData(null, null, "ja", "en", HostLanguage.ja)]
    [InlineData("en_US.UTF-8", "ja_JP.UTF-8", "ja_JP.UTF-8", "ja", HostLanguage.en)] // the first one set decides
    [InlineData("", null, "ja_JP.UTF-8", "en", HostLanguage.ja)]                   // an empty one is not set
    [InlineData(null, null, "C.UTF-8", "ja", HostLanguage.en)]
    [InlineData(null, null, "jam_JM", "en", HostLanguage.en)]                       // not Japanese, though it starts alike
    [InlineData(null, null, null, "ja", HostLanguage.ja)]                           // none set: the system's UI language
    [InlineData(null, null, null, "fr", HostLanguage.en)]
    [InlineData(null, null, null, null, HostLanguage.en)]
    public void A_first_start_is_Japanese_only_when_the_system_is(string? lcAll, string? lcMessages, string? lang, string? osLanguage, HostLanguage expected)
    {
        // A null entry reads the same as a missing variable, because GetValueOrDefault returns
        // null for both. The lookup is passed in as a function, so the test never touches the real
        // environment of the process.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.Detect(n => env.GetValueOrDefault(n), osLanguage));
    }
}
