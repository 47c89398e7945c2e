using System.Globalization;
using System.Text.RegularExpressions;

namespace Catchfire.Platform.Input;

/// <summary>
/// What a session was recorded with, kept in its input script as the comment line
/// "# recorded 2025-01-31 18:05:00: seed 3, scene scenes/main.yaml, platform pc", so a replay can
/// run as the session did. A header without a platform means the game chose the platform.
/// </summary>
public sealed partial record RecordingHeader(DateTime recorded, int seed, string scene, string? platform)
{
    /// <summary>The header's comment line.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"# recorded {recorded:yyyy-MM-dd HH:mm:ss}: seed {seed}, scene {scene}{(platform is null ? "" : $", platform {platform}")}");

    /// <summary>
    /// The header in a comment line, or null when the line is another comment. A line that starts
    /// as a header but does not read as one is a <see cref="FormatException"/>: replaying with
    /// other settings than the recording's would go unnoticed.
    /// </summary>
    public static RecordingHeader? Read(string comment)
    {
        var start = Start().Match(comment);
        if (!start.Success) return null;
        var m = Values().Match(comment, start.Length);
        if (!m.Success)
            throw new FormatException("a recording's header reads 'seed S, scene FILE' and maybe ', platform P' after the time");
        if (!int.TryParse(m.Groups["seed"].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
            throw new FormatException($"the recording's seed '{m.Groups["seed"].Value}' is not a whole number from {int.MinValue} to {int.MaxValue}");
        var at = DateTime.ParseExact(start.Groups["at"].Value, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return new RecordingHeader(at, seed, m.Groups["scene"].Value, m.Groups["platform"] is { Success: true } p ? p.Value : null);
    }

    [GeneratedRegex(@"^#\s*recorded (?<at>\d{4}-\d\d-\d\d \d\d:\d\d:\d\d):")]
    private static partial Regex Start();

    [GeneratedRegex(@"\G seed (?<seed>\S+), scene (?<scene>.+?)(?:, platform (?<platform>\S+))?\s*$")]
    private static partial Regex Values();
}
