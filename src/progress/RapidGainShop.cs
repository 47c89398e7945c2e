using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>A shop's purchase: one more level of rapid fire (bound to the shop's BuyEffect).</summary>
public sealed class RapidGainShop : Behaviour
{
    /// <summary>Raises the rapid-fire level by one.</summary>
    public void RapidGain() => PlayerReinforcement.GainRapidPower(1);
}
