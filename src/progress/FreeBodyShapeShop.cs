using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>A shop's purchase: unlocks the choice of a fixed body form, like FixBodyShop (bound to the shop's BuyEffect).</summary>
public sealed class FreeBodyShapeShop : Behaviour
{
    /// <summary>Unlocks the form choice; buying again changes nothing.</summary>
    public void FreeBodyShape() => PlayerReinforcement.CanFixBodyShape();
}
