namespace Catchfire.Platform.Content;

/// <summary>The state of one load: errors so far, the library being filled and the file texts.</summary>
public sealed class ContentLoadContext
{
    // File texts, split into lines only when a line is asked for (most loads never ask for most files).
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> lines = new(StringComparer.Ordinal);
    private readonly List<Action> atEnd = new();
    private readonly Dictionary<(Type kind, string name), YNode> assetOrigins = new();
    internal readonly EntityBuilder Entities;

    internal ContentLoadContext(ContentLibrary library)
    {
        Library = library;
        Values = new ValueReader(this);
        Entities = new EntityBuilder(this);
    }

    public ContentErrors Errors { get; } = new();
    public ContentLibrary Library { get; }
    public ValueReader Values { get; }
    public TypeCatalog Catalog => Library.Catalog;
    public LayerTable Layers => Library.Layers;

    internal void AddFile(string file, string text)
    {
        texts[file] = text;
        lines.Remove(file);
    }

    /// <summary>The text of a line of a loaded file (1-based), or "" when out of range.</summary>
    public string LineText(string file, int line)
    {
        if (!lines.TryGetValue(file, out var l))
        {
            if (!texts.TryGetValue(file, out var text)) return "";
            lines[file] = l = text.Replace("\r\n", "\n").Split('\n');
        }
        return line >= 1 && line <= l.Length ? l[line - 1] : "";
    }

    /// <summary>
    /// Work a section finishes after every section has resolved, in the order given: slow work
    /// it started on other threads (rendering sounds) runs beside the rest of the load.
    /// </summary>
    public void AtEnd(Action finish) => atEnd.Add(finish);

    internal void RunAtEnd()
    {
        foreach (var finish in atEnd) finish();
        atEnd.Clear();
    }

    /// <summary>Adds an asset; a second asset of the same kind and name is an error at its definition.</summary>
    public bool AddAsset(Asset asset, YNode at)
    {
        var key = (KindOf(asset.GetType()), asset.name);
        if (assetOrigins.TryGetValue(key, out var first))
        {
            Errors.Add(at, $"duplicate {key.Item1.Name} '{asset.name}' (first defined at {first.Where})");
            return false;
        }
        assetOrigins[key] = at;
        asset.origin = at.Where;
        Library.assets.Add(asset);
        return true;
    }

    private static Type KindOf(Type t)
    {
        while (t.BaseType is not null && t.BaseType != typeof(Asset)) t = t.BaseType;
        return t;
    }

    /// <summary>The mapping a section expects; an error and null for anything else.</summary>
    public YMap? ExpectMap(YNode node, string what)
    {
        if (node is YMap m) return m;
        Errors.Add(node, $"{what} must be a mapping, found {node.Describe()}");
        return null;
    }

    /// <summary>Reports keys of a mapping that are not among the allowed ones.</summary>
    public void CheckKeys(YMap map, string what, params string[] allowed)
    {
        foreach (var (k, _) in map.Entries)
            if (Array.IndexOf(allowed, k.Value) < 0)
                Errors.Add(k, $"unknown key '{k.Value}' in {what} (expected one of: {string.Join(", ", allowed)})");
    }
}
