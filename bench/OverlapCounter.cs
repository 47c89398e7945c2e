using Catchfire.Platform;
using Catchfire.Platform.Physics;

namespace Catchfire.Bench;

/// <summary>Counts the overlap hooks its entity receives.</summary>
public sealed class OverlapCounter : Behaviour
{
    public long overlaps;

    protected override void OnTriggerStay(Collider2D other) => overlaps++;
}
