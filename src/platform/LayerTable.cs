namespace Catchfire.Platform;

/// <summary>The project's named layers (at most 32), index = bit of a <see cref="LayerMask"/>.</summary>
public sealed class LayerTable
{
    private readonly string[] names;
    private readonly Dictionary<string, int> byName;

    public LayerTable(IReadOnlyList<string> layerNames)
    {
        if (layerNames.Count > 32) throw new ArgumentException("At most 32 layers.");
        names = layerNames.ToArray();
        byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < names.Length; i++) byName[names[i]] = i;
    }

    /// <summary>A table with the single layer "Default".</summary>
    public static LayerTable Default { get; } = new(new[] { "Default" });

    public IReadOnlyList<string> Names => names;
    public int Count => names.Length;

    /// <summary>The index of a layer, or −1 when no layer has that name.</summary>
    public int IndexOf(string name) => byName.TryGetValue(name, out var i) ? i : -1;

    public string NameOf(int index) => index >= 0 && index < names.Length ? names[index] : index.ToString();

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

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;
    public bool IsEmpty => value == 0;

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.value | b.value);
}
