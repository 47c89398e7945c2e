/*
 * Declare reads a map of keys, each holding one text per language, and stores every complete set
 * in the library's TextTable, where Get finds it. Faulty entries are reported to ctx.Errors and
 * left out, and reading goes on with the next key.
 */
namespace Catchfire.Platform.Content;

/// <summary>
/// The "texts" section: keys to a text in each language,
/// <c>pause.title: { ja: ポーズ, en: Paused }</c>. A key defined twice, a missing or unknown
/// language and anything but a plain text are errors.
/// </summary>
internal sealed class TextSection : IContentSection
{
    /// <summary>
    /// Kept on the instance, so duplicates are also caught across several Declare calls on it.
    /// </summary>
    private readonly Dictionary<string, YNode> origins = new(StringComparer.Ordinal);

    public string Key => "texts";

    public void Declare(YNode node, ContentLoadContext ctx)
    {
        if (ctx.ExpectMap(node, "texts") is not { } map) return;
        var languages = TextTable.Languages;
        foreach (var (key, value) in map.Entries)
        {
            var what = $"text '{key.Value}'";
            if (origins.TryGetValue(key.Value, out var first))
            {
                ctx.Errors.Add(key, $"duplicate {what} (first defined at {first.Where})");
                continue;
            }
            // Recorded before the value is checked, so a second definition is a duplicate even
            // when the first was faulty.
            origins[key.Value] = key;
            if (ctx.ExpectMap(value, what) is not { } byLanguage) continue;
            ctx.CheckKeys(byLanguage, what, languages.ToArray());
            // Slots follow the order of TextTable.Languages, because Get picks by that index: ja
            // is 0, en is 1.
            var texts = new string[languages.Count];
            var complete = true;
            for (var i = 0; i < languages.Count; i++)
            {
                switch (byLanguage.Get(languages[i]))
                {
                    case null:
                        ctx.Errors.Add(value, $"{what} has no {languages[i]} text (every text is given in {string.Join(" and ", languages)})");
                        complete = false;
                        break;
                    case YScalar { IsNull: false } s:
                        texts[i] = s.Value;
                        break;
                    case var other:
                        ctx.Errors.Add(other, $"{what}: the {languages[i]} text must be a text, found {other.Describe()}");
                        complete = false;
                        break;
                }
            }
            // An incomplete array would hold a null that Get would return as a text.
            if (complete) ctx.Library.Texts.entries[key.Value] = texts;
        }
    }

    public void Resolve(ContentLoadContext ctx) { }
}
