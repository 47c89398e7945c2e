using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>A shop's purchase: unlocks the choice of a fixed body form (bound to the shop's BuyEffect).</summary>
public sealed class FixBodyShop : Behaviour
{
    /// <summary>Unlocks the form choice; buying again changes nothing.</summary>
    public void FixBody() => PlayerReinforcement.CanFixBodyShape();
}
