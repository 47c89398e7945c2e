using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>A shop's purchase: one more level of reload (bound to the shop's BuyEffect).</summary>
public sealed class ReloadGainShop : Behaviour
{
    /// <summary>Raises the reload level by one.</summary>
    public void ReloadGain() => PlayerReinforcement.GainReloadPower(1);
}
