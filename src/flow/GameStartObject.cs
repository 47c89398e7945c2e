using Catchfire.Platform;
using Catchfire.Platform.Physics;

namespace Catchfire.Flow;

/// <summary>The lobby's start trigger: while the player's body overlaps it, the start sequence is (re)started.</summary>
public sealed class GameStartObject : Behaviour
{
    protected override void OnTriggerStay(Collider2D other)
    {
        if (other.AttachedRigidbody is { } body && body.Entity.CompareTag("Player")) GameStart();
    }

    /// <summary>Starts the start sequence.</summary>
    public void GameStart() => GameStartSequence.instance?.Play();
}
