using Catchfire.Platform;
using Catchfire.Platform.Physics;

namespace Catchfire.Flow;

/// <summary>
/// The lobby's start trigger: while the player's body overlaps it, the start sequence is played
/// (again at every physics step of the overlap, which sets the same values again).
/// </summary>
public sealed class GameStartObject : Behaviour
{
    /// <summary>Plays the start sequence.</summary>
    public void GameStart() => GameStartSequence.instance?.Play();

    protected override void OnTriggerStay(Collider2D other)
    {
        if (other.AttachedRigidbody is { } body && body.Entity.Tag == "Player") GameStart();
    }
}
