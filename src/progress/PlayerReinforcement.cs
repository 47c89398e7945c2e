using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>
/// The player's permanent upgrade levels, read every frame by the player and the gauge. For now
/// the levels only; buying, storing and adjusting them come with the shops.
/// </summary>
public sealed class PlayerReinforcement : Behaviour
{
    public static int reloadPower;
    public static int rapidPower;
    public static int movePower;
    public static int capacityPower;
    public static int canFixBodyShape;

    /// <summary>0: the body form follows the stored bullets; 1 to 3 fix it.</summary>
    public static int fixBodyShapeNum;
}
