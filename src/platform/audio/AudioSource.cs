namespace Catchfire.Platform.Audio;

/// <summary>Plays a clip at its volume and pitch. <see cref="Play"/> queues the sound; the host plays it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnAwake;

    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        World.Audio.Enqueue(new SoundRequest(clip, volume, pitch));
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }
}
