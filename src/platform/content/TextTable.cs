namespace Catchfire.Platform.Content;

/// <summary>
/// The texts of content's "texts" sections, each under a key in every language the game shows
/// (<see cref="Languages"/>): what the program writes itself, such as its menus. Texts may hold
/// placeholders in braces ("{volume}") that the program fills in.
/// </summary>
public sealed class TextTable
{
    /// <summary>The languages every text is given in: Japanese and English.</summary>
    public static IReadOnlyList<string> Languages { get; } = new[] { "ja", "en" };

    internal readonly Dictionary<string, string[]> entries = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => entries.Keys;

    public bool Contains(string key) => entries.ContainsKey(key);

    /// <summary>The text under the key in a language of <see cref="Languages"/>; throws naming the key when content has none.</summary>
    public string Get(string key, string language)
    {
        var index = IndexOf(language);
        return entries.TryGetValue(key, out var texts) ? texts[index]
            : throw new KeyNotFoundException($"content has no text '{key}' (texts: section)");
    }

    internal static int IndexOf(string language)
    {
        for (var i = 0; i < Languages.Count; i++)
            if (Languages[i] == language) return i;
        throw new ArgumentException($"unknown language '{language}' (languages: {string.Join(", ", Languages)})", nameof(language));
    }
}
