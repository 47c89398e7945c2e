using System.Numerics;
using System.Text;

namespace Catchfire.Platform.Content;

/// <summary>
/// Loads the content folder: every .yaml file under it, in path order. project.yaml at the top
/// holds the project settings; every other file is a mapping whose keys are sections
/// ("sprites", "templates", "scene", ...). All errors of a load are collected and thrown together
/// as a <see cref="ContentException"/>. A file longer than <see cref="MaxFileChars"/> characters
/// is an error and is not parsed.
/// </summary>
public static class ContentLoader
{
    /// <summary>The most characters a content file may have (1 MiB; the parser holds a whole file, and more of it).</summary>
    public const int MaxFileChars = 1 << 20;

    /// <summary>The sections in the order they resolve; assets come before the entities that use them.</summary>
    public static IReadOnlyList<IContentSection> CreateSections() => new IContentSection[]
    {
        new SpriteSection(),
        new Audio.SoundSection(),
        new Animation.AnimationSection(),
        new TemplateSection(),
        new SceneSection(),
        new TextSection(),
    };

    /// <summary>
    /// Loads a content folder, plus extra files from elsewhere (a scene given on the command line).
    /// With a cache, files whose text is the cached one are not parsed again, and the cache is
    /// brought up to date after a load that succeeds. <paramref name="textsGathered"/> is handed
    /// every text of the content (the library's <see cref="ContentLibrary.Strings"/>) as soon as
    /// they are gathered, well before the load is done.
    /// </summary>
    public static ContentLibrary Load(string root, TypeCatalog? catalog = null, IEnumerable<string>? extraFiles = null, ContentCache? cache = null, Action<IReadOnlyCollection<string>>? textsGathered = null)
    {
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"Content folder '{root}' does not exist.");
        // Building and copying components runs compiled code made once per type; making it takes
        // longer than reading the files, so it is made for every type at once on other cores
        // while the files are read and parsed.
        var compiling = Task.Run(() => ComponentTypeInfo.Prepare((catalog ?? TypeCatalog.Default).ComponentTypes));
        // The parser's first document pays for setting up its code; a small one does that while
        // the files are found and read, unless a cache will likely spare the parser altogether.
        var warming = cache is { Exists: true } ? Task.CompletedTask : Task.Run(WarmUp);
        // The cache file is read beside the content files, which the parsing threads then look up in it.
        var reading = cache is null ? Task.CompletedTask : Task.Run(cache.Preload);
        try
        {
            return LoadFiles(root, catalog, extraFiles, cache, textsGathered);
        }
        finally
        {
            Task.WaitAll(compiling, warming, reading);
        }
    }

    // Parses a small document, so that the parser's one-time setup (a good part of a cold load) is done.
    private static void WarmUp() => YamlReader.Parse(WarmUpText, "warm-up", new ContentErrors());

    private const string WarmUpText = """
        # every kind of node the content uses
        a: { b: [1, 2.5, "c"], d: 'e', f: null }
        g:
          - h: &i true
            j: *i
          - [k, l]
        m: |
          text
        """;

    private static ContentLibrary LoadFiles(string root, TypeCatalog? catalog, IEnumerable<string>? extraFiles, ContentCache? cache, Action<IReadOnlyCollection<string>>? textsGathered)
    {
        // Plain loops over strings: generic code over tuples is compiled at run time, which cost
        // the start more than reading the files.
        var paths = new List<string>();
        var fullPaths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var full in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
        {
            if (!full.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) && !full.EndsWith(".yml", StringComparison.OrdinalIgnoreCase)) continue;
            var path = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (IsHidden(path)) continue;
            paths.Add(path);
            fullPaths[path] = full;
        }
        paths.Sort(StringComparer.Ordinal);
        var texts = new string[paths.Count];
        Parallel.For(0, paths.Count, LoadParallelism.Options, i => texts[i] = ReadText(fullPaths[paths[i]]));
        var files = new List<(string path, string text)>(paths.Count);
        for (var i = 0; i < paths.Count; i++) files.Add((paths[i], texts[i]));
        foreach (var extra in extraFiles ?? Array.Empty<string>())
        {
            var full = Path.GetFullPath(extra);
            var rel = Path.GetRelativePath(Path.GetFullPath(root), full).Replace('\\', '/');
            if (!rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel)) continue; // already inside
            if (!File.Exists(full)) throw new FileNotFoundException($"Scene file '{extra}' does not exist.", extra);
            files.Add((extra.Replace('\\', '/'), ReadText(full)));
        }
        return LoadTexts(files, catalog, root, cache, textsGathered);
    }

    // A file or folder whose name starts with a dot (an editor's backup, a version-control folder) is not content.
    private static bool IsHidden(string path)
    {
        foreach (var part in path.Split('/'))
            if (part.StartsWith('.')) return true;
        return false;
    }

    // A file's text; of a file too long to load only the start, enough for the load to refuse it.
    // The length is the open file's: FileInfo's also works out the file's attributes, which cost
    // the start milliseconds.
    private static string ReadText(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        if (reader.BaseStream.Length <= MaxFileChars) return reader.ReadToEnd();
        var start = new char[MaxFileChars + 1];
        return new string(start, 0, reader.ReadBlock(start, 0, start.Length));
    }

    /// <summary>Loads content from (path, text) pairs; the paths are what errors name. A cache works as for <see cref="Load"/>.</summary>
    public static ContentLibrary LoadTexts(IEnumerable<(string path, string text)> files, TypeCatalog? catalog = null, string root = "", ContentCache? cache = null, Action<IReadOnlyCollection<string>>? textsGathered = null)
    {
        var library = new ContentLibrary { Root = root, Catalog = catalog ?? TypeCatalog.Default };
        var ctx = new ContentLoadContext(library);
        var sections = CreateSections();
        var parsed = new List<(string path, YNode node)>();

        // Files parse on their own (in parallel: parsing is most of a load); their errors and
        // nodes are then taken in file order, so messages come out as a sequential load gives them.
        var texts = files.ToList();
        var results = new (YNode? node, ContentErrors errors)[texts.Count];
        Parallel.For(0, texts.Count, LoadParallelism.Options, i =>
        {
            var errors = new ContentErrors();
            var (path, text) = texts[i];
            var tooLong = text.Length > MaxFileChars;
            if (tooLong) errors.Add(path, 1, 1, $"the file is longer than {MaxFileChars} characters, the most a content file may have");
            var node = tooLong ? null : cache?.Find(path, text);
            if (node is null && !tooLong)
            {
                node = YamlReader.Parse(text, path, errors);
                // Only a file that parsed cleanly is kept: one with errors must report them again.
                if (node is not null && errors.List.Count == 0) cache?.Offer(path, text, node);
            }
            results[i] = (node, errors);
        });
        for (var i = 0; i < texts.Count; i++)
        {
            var (path, text) = texts[i];
            ctx.AddFile(path, text);
            library.files.Add(path);
            foreach (var e in results[i].errors.List) ctx.Errors.Add(e.File, e.Line, e.Column, e.Message);
            if (results[i].node is { } node) parsed.Add((path, node));
        }
        // Only fonts need every text: gathered beside the load, and handed on at once.
        var collecting = Task.Run(() =>
        {
            var strings = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var (_, node) in parsed) CollectStrings(node, strings);
            textsGathered?.Invoke(strings);
            return strings;
        });

        var project = parsed.FirstOrDefault(p => p.path == "project.yaml");
        if (project.node is not null) ReadProject(project.node, ctx);
        library.Layers = new LayerTable(library.Project.layers, library.Project.ignoredCollisions);

        foreach (var (path, node) in parsed)
        {
            if (path == "project.yaml") continue;
            if (node is YScalar { IsNull: true }) continue;
            if (ctx.ExpectMap(node, $"the top of {path}") is not { } map) continue;
            foreach (var (key, value) in map.Entries)
            {
                var section = sections.FirstOrDefault(s => s.Key == key.Value);
                if (section is null)
                {
                    ctx.Errors.Add(key, $"unknown section '{key.Value}' (expected one of: {string.Join(", ", sections.Select(s => s.Key))})");
                    continue;
                }
                section.Declare(value, ctx);
            }
        }

        foreach (var s in sections) s.Resolve(ctx);
        ctx.RunAtEnd();
        ctx.Entities.Validate();
        library.strings = collecting.GetAwaiter().GetResult();

        if (library.Project.startScene is { } start && !library.scenes.ContainsKey(start))
            ctx.Errors.Add(project.node!, $"startScene '{start}' is not a scene file (scenes: {string.Join(", ", library.scenes.Keys)})");
        ctx.Errors.ThrowIfAny();
        cache?.Save();
        return library;
    }

    private static void ReadProject(YNode node, ContentLoadContext ctx)
    {
        if (ctx.ExpectMap(node, "project.yaml") is not { } map) return;
        ctx.CheckKeys(map, "project.yaml", "startScene", "layers", "gravity", "ignoreCollisions", "adUnitId");
        var p = ctx.Library.Project;
        if (map.Get("startScene") is { } s)
            p.startScene = ctx.Values.Read<string>(s, "startScene");
        if (map.Get("layers") is { } l)
        {
            var names = ctx.Values.Read<List<string>>(l, "layers") ?? new();
            var seen = new HashSet<string>();
            if (names.Count == 0) ctx.Errors.Add(l, "layers must name at least one layer");
            if (names.Count > 32) ctx.Errors.Add(l, $"at most 32 layers, found {names.Count}");
            foreach (var n in names)
                if (!seen.Add(n)) ctx.Errors.Add(l, $"duplicate layer '{n}'");
            if (names.Count is > 0 and <= 32 && seen.Count == names.Count) p.layers = names;
        }
        if (map.Get("gravity") is { } g)
            p.gravity = ctx.Values.Read<Vector2>(g, "gravity");
        if (map.Get("ignoreCollisions") is { } ic)
            ReadIgnoredCollisions(ic, p, ctx);
        if (map.Get("adUnitId") is { } ad)
            p.adUnitId = ctx.Values.Read<string>(ad, "adUnitId");
    }

    // ignoreCollisions: [[Bullet, Bullet], [UI, everything]]: each item a pair of layer names,
    // "everything" standing for every layer.
    private static void ReadIgnoredCollisions(YNode node, ProjectSettings p, ContentLoadContext ctx)
    {
        if (node is YScalar { IsNull: true }) return;
        if (node is not YSeq seq)
        {
            ctx.Errors.Add(node, $"ignoreCollisions expects a list of layer pairs ([Bullet, Bullet]), found {node.Describe()}");
            return;
        }
        foreach (var item in seq.Items)
        {
            if (item is not YSeq { Items.Count: 2 } pair)
            {
                ctx.Errors.Add(item, $"ignoreCollisions expects pairs of two layer names ([Bullet, Bullet]), found {item.Describe()}");
                continue;
            }
            var a = LayersNamed(pair.Items[0], p.layers, ctx);
            var b = LayersNamed(pair.Items[1], p.layers, ctx);
            foreach (var i in a)
                foreach (var j in b)
                    p.ignoredCollisions.Add((i, j));
        }
    }

    private static List<int> LayersNamed(YNode node, List<string> layers, ContentLoadContext ctx)
    {
        var result = new List<int>();
        if (node is not YScalar { IsNull: false } s)
        {
            ctx.Errors.Add(node, $"ignoreCollisions expects a layer name or everything, found {node.Describe()}");
            return result;
        }
        if (s.Value == "everything")
        {
            for (var i = 0; i < layers.Count; i++) result.Add(i);
            return result;
        }
        var index = layers.IndexOf(s.Value);
        if (index < 0) ctx.Errors.Add(node, $"ignoreCollisions names no layer '{s.Value}' (layers: {string.Join(", ", layers)})");
        else result.Add(index);
        return result;
    }

    private static void CollectStrings(YNode node, SortedSet<string> into)
    {
        switch (node)
        {
            case YScalar s: if (s.Value.Length > 0) into.Add(s.Value); break;
            case YSeq q: foreach (var i in q.Items) CollectStrings(i, into); break;
            case YMap m: foreach (var (k, v) in m.Entries) { into.Add(k.Value); CollectStrings(v, into); } break;
        }
    }
}
