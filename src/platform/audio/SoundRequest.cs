namespace Catchfire.Platform.Audio;

/// <summary>A sound to start this frame.</summary>
public readonly record struct SoundRequest(AudioClip clip, float volume, float pitch);
