using Catchfire.Platform;
using Catchfire.Platform.Audio;

namespace Catchfire.Enemies;

/// <summary>Shared enemy sounds: the one played when an enemy spots the player.</summary>
public sealed class CompositeAudios : Behaviour
{
    public static CompositeAudios? instance;

    public AudioSource? findAudio;
    public AudioSource? lostAudio;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
