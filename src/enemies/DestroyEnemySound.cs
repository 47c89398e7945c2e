using Catchfire.Platform;
using Catchfire.Platform.Audio;

namespace Catchfire.Enemies;

/// <summary>A death sound with a pitch of its own, so several deaths do not sound alike.</summary>
public sealed class DestroyEnemySound : Behaviour
{
    public AudioSource audioSource = null!;

    protected override void Awake() => audioSource.pitch = World.Random.Range(0.7f, 1.3f);
}
