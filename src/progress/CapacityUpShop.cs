using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>A shop's purchase: one more level of gauge capacity (bound to the shop's BuyEffect).</summary>
public sealed class CapacityUpShop : Behaviour
{
    /// <summary>Raises the capacity level by one.</summary>
    public void CapacityUp() => PlayerReinforcement.GainCapacityPower(1);
}
