namespace Catchfire.Platform.Audio;

/// <summary>
/// Plays a clip at its volume and pitch. <see cref="Play"/> queues the sound; the host plays it.
/// A looping source (<see cref="loop"/>) instead sounds from <see cref="Play"/> until
/// <see cref="Stop"/> or until it stops being active and enabled, its clip repeating, at the
/// volume and pitch it has in each frame.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool playOnAwake;

    /// <summary>Repeat the clip while playing (music, a hum), instead of sounding it once per <see cref="Play"/>.</summary>
    public bool loop;

    /// <summary>True while a looping source plays.</summary>
    public bool isPlaying => loop && World.Audio.IsLooping(this);

    /// <summary>Queues the clip once; a looping source starts (or goes on) repeating it. Nothing while inactive or disabled, or without a clip.</summary>
    public void Play()
    {
        if (clip is null || !IsActiveAndEnabled) return;
        if (loop) World.Audio.StartLoop(this);
        else World.Audio.Enqueue(new SoundRequest(clip, volume, pitch));
    }

    /// <summary>Stops a looping source; a sound queued once plays out.</summary>
    public void Stop() => World.Audio.StopLoop(this);

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
