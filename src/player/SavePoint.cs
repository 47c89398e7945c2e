using Catchfire.Platform;

namespace Catchfire.Players;

/// <summary>
/// A marker that remembers itself in the player once the player has walked past it (the player's
/// x greater than its own), every frame while that holds, so the player can return to it.
/// </summary>
public sealed class SavePoint : Behaviour
{
    /// <summary>An activated save point never claims the player.</summary>
    public bool activated;

    protected override void Update()
    {
        if (!activated && Player.instance is { } p && p.Entity.Position.X > Entity.Position.X)
            p.UpdateSavePoint(this);
    }
}
