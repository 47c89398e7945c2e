using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>A shop's purchase: one more level of walking speed (bound to the shop's BuyEffect).</summary>
public sealed class MoveSpeedShop : Behaviour
{
    /// <summary>Raises the walking-speed level by one.</summary>
    public void MoveSpeedGain() => PlayerReinforcement.GainMovePower(1);
}
