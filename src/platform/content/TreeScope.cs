namespace Catchfire.Platform.Content;

/// <summary>The entities of one template or scene, where "@Name/Child" references are looked up.</summary>
internal sealed class TreeScope
{
    private readonly Dictionary<string, List<Entity>> byName = new(StringComparer.Ordinal);

    // Every entity indexed, so indexing stays linear when many entities share a name.
    private readonly HashSet<Entity> indexed = new(ReferenceEqualityComparer.Instance);

    public TreeScope(string description) => Description = description;

    /// <summary>"template 'bullet'" or "scene 'scenes/demo.yaml'", for messages.</summary>
    public string Description { get; }

    public List<Entity> Roots { get; } = new();

    public void Index(Entity e)
    {
        foreach (var x in e.SelfAndDescendants())
        {
            if (!indexed.Add(x)) continue;
            if (!byName.TryGetValue(x.Name, out var list)) byName[x.Name] = list = new List<Entity>();
            list.Add(x);
        }
    }

    /// <summary>"Name" finds the one entity of that name; "Name/Child/..." walks children from it.</summary>
    public Entity? Resolve(string path, YNode at, ContentErrors errors)
    {
        var parts = path.Split('/');
        if (parts.Any(p => p.Length == 0)) { errors.Add(at, $"'@{path}' is not a valid reference (use \"@Name\" or \"@Name/Child\")"); return null; }
        if (!byName.TryGetValue(parts[0], out var candidates) || candidates.Count == 0)
        {
            var near = byName.Keys.Where(k => TypeCatalog.Near(k, parts[0])).Take(3).ToList();
            errors.Add(at, $"no entity named '{parts[0]}' in {Description}" + (near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)" : ""));
            return null;
        }
        if (candidates.Count > 1)
        {
            errors.Add(at, $"'{parts[0]}' names {candidates.Count} entities in {Description} ({string.Join(", ", candidates.Select(c => c.ToString()))}); refer to it by a path from a unique ancestor, or rename one");
            return null;
        }
        var e = candidates[0];
        for (var i = 1; i < parts.Length; i++)
        {
            var next = e.FindChild(parts[i]);
            if (next is null) { errors.Add(at, $"'{e.Name}' has no child named '{parts[i]}' in {Description}"); return null; }
            e = next;
        }
        return e;
    }
}
