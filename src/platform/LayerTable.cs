namespace Catchfire.Platform;

/// <summary>
/// The project's named layers (at most 32), index = bit of a <see cref="LayerMask"/>, and the
/// collision matrix: which pairs of layers meet (collide and overlap). Every pair meets unless
/// the project lists it under <c>ignoreCollisions</c>.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] names;
    private readonly Dictionary<string, int> byName;
    private readonly int[] meets = new int[32];

    /// <summary>A table of the named layers; the pairs given never meet, every other pair does.</summary>
    public LayerTable(IReadOnlyList<string> layerNames, IEnumerable<(int a, int b)>? ignoredPairs = null)
    {
        if (layerNames.Count > 32) throw new ArgumentException("At most 32 layers.");
        names = layerNames.ToArray();
        byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < names.Length; i++) byName[names[i]] = i;
        Array.Fill(meets, -1);
        foreach (var (a, b) in ignoredPairs ?? Array.Empty<(int, int)>())
        {
            if (a is < 0 or >= 32 || b is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(ignoredPairs), $"Layer pair ({a}, {b}) is outside 0 to 31.");
            meets[a] &= ~(1 << b);
            meets[b] &= ~(1 << a);
        }
    }

    /// <summary>A table with the single layer "Default".</summary>
    public static LayerTable Default { get; } = new(new[] { "Default" });

    public IReadOnlyList<string> Names => names;
    public int Count => names.Length;

    /// <summary>The index of a layer, or −1 when no layer has that name.</summary>
    public int IndexOf(string name) => byName.TryGetValue(name, out var i) ? i : -1;

    public string NameOf(int index) => index >= 0 && index < names.Length ? names[index] : index.ToString();

    /// <summary>True when colliders on the two layers collide and overlap; symmetric.</summary>
    public bool Meets(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && (meets[a] & (1 << b)) != 0;

    /// <summary>The layers that colliders on this layer meet.</summary>
    public LayerMask CollisionMask(int layer) => layer is >= 0 and < 32 ? new LayerMask(meets[layer]) : LayerMask.Nothing;

    /// <summary>A mask of the named layers; throws for unknown names (content errors are reported at load).</summary>
    public LayerMask Mask(params string[] layerNames)
    {
        var bits = 0;
        foreach (var n in layerNames)
        {
            var i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"No layer named '{n}' (layers: {string.Join(", ", names)}).");
            bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}
