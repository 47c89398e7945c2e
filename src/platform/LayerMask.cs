/*
 * Holds layer n as bit n of one int.
 */
namespace Catchfire.Platform;

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// Without the range check layer 32 would test bit 0, as int shift counts wrap at 32.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;
    public bool IsEmpty => value == 0;

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.value | b.value);
}
