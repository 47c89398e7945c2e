using System.Reflection;

namespace Catchfire.Platform.Content;

/// <summary>
/// The component types content may name. A plain name ("Enemy") matches a type's name; a dotted
/// name ("two.Test") matches the end of its full name, for types that share a plain name.
/// </summary>
public sealed class TypeCatalog
{
    private readonly List<Type> types;
    // Plain names, looked up for every component a load reads: the types of each name.
    private readonly Dictionary<string, Type[]> byName;

    public TypeCatalog(IEnumerable<Assembly> assemblies)
    {
        Assemblies = assemblies.Distinct().ToList();
        types = Assemblies.SelectMany(SafeTypes)
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.IsPublic | t.IsNestedPublic)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        byName = new Dictionary<string, Type[]>(StringComparer.Ordinal);
        foreach (var t in types) byName[t.Name] = byName.TryGetValue(t.Name, out var same) ? [.. same, t] : [t];
        foreach (var a in Assemblies) ClassState.Capture(a);
    }

    /// <summary>The game library alone.</summary>
    public static TypeCatalog Default { get; } = new(new[] { typeof(World).Assembly });

    /// <summary>The game library plus more assemblies (tests add their own behaviours).</summary>
    public static TypeCatalog With(params Assembly[] more) => new(new[] { typeof(World).Assembly }.Concat(more));

    public IReadOnlyList<Assembly> Assemblies { get; }
    public IReadOnlyList<Type> ComponentTypes => types;

    /// <summary>The component type with that name; null with a reason when none or several match.</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        IReadOnlyList<Type> matches = name.Contains('.') ? types.Where(t => Matches(t, name)).ToList()
            : byName.TryGetValue(name, out var named) ? named : Array.Empty<Type>();
        if (matches.Count == 1) return matches[0];
        if (matches.Count == 0)
        {
            var near = types.Select(t => t.Name).Where(n => Near(n, name)).Distinct().Take(3).ToList();
            problem = $"unknown component type '{name}'" + (near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)" : "");
            return null;
        }
        problem = $"component type '{name}' is ambiguous ({string.Join(", ", matches.Select(Dotted))}); write it with its namespace";
        return null;
    }

    private static string Dotted(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static bool Matches(Type t, string name)
    {
        if (!name.Contains('.')) return t.Name == name;
        var full = Dotted(t);
        return full == name || full.EndsWith("." + name, StringComparison.Ordinal);
    }

    internal static bool Near(string a, string b) =>
        string.Equals(a, b, StringComparison.OrdinalIgnoreCase) || Distance(a.ToLowerInvariant(), b.ToLowerInvariant()) <= Math.Max(1, b.Length / 4);

    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
            for (var j = 1; j <= b.Length; j++)
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
        return d[a.Length, b.Length];
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
