namespace Catchfire.Platform.Content;

/// <summary>Everything loaded from content: project settings, assets by name, templates and scenes.</summary>
public sealed class ContentLibrary
{
    internal readonly Dictionary<string, Entity> templates = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SceneDefinition> scenes = new(StringComparer.Ordinal);
    internal readonly List<Asset> assets = new();
    internal SortedSet<string> strings = new(StringComparer.Ordinal);
    internal readonly List<string> files = new();

    public string Root { get; internal set; } = "";
    public ProjectSettings Project { get; internal set; } = new();
    public LayerTable Layers { get; internal set; } = LayerTable.Default;
    public TypeCatalog Catalog { get; internal set; } = TypeCatalog.Default;

    public IReadOnlyDictionary<string, Entity> Templates => templates;
    public IReadOnlyDictionary<string, SceneDefinition> Scenes => scenes;
    public IReadOnlyList<Asset> Assets => assets;

    /// <summary>The files the load read (paths as errors name them), in the order read.</summary>
    public IReadOnlyList<string> Files => files;

    /// <summary>The program's own texts in each language (the "texts" sections).</summary>
    public TextTable Texts { get; } = new();

    /// <summary>Every text that appears in content (for fonts that need each glyph loaded).</summary>
    public IReadOnlyCollection<string> Strings => strings;

    public Entity Template(string name) =>
        templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public T Asset<T>(string name) where T : Asset =>
        TryGetAsset<T>(name) ?? throw new KeyNotFoundException($"No {typeof(T).Name} named '{name}'.");

    public T? TryGetAsset<T>(string name) where T : Asset => (T?)TryGetAsset(typeof(T), name);

    public Asset? TryGetAsset(Type type, string name)
    {
        foreach (var a in assets)
            if (a.name == name && type.IsInstanceOfType(a)) return a;
        return null;
    }

    public IEnumerable<T> AssetsOf<T>() where T : Asset => assets.OfType<T>();

    /// <summary>The scene named by the path (relative to the content folder), or the start scene when null.</summary>
    public SceneDefinition Scene(string? path = null)
    {
        path ??= Project.startScene ?? throw new InvalidOperationException("content/project.yaml names no startScene.");
        var key = path.Replace('\\', '/');
        if (scenes.TryGetValue(key, out var s)) return s;
        throw new KeyNotFoundException($"No scene '{path}' (scenes: {string.Join(", ", scenes.Keys)}).");
    }
}
