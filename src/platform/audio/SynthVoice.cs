namespace Catchfire.Platform.Audio;

/// <summary>
/// One voice of a synthesised sound: a waveform at a frequency (semitone sweep and arpeggio on
/// top) shaped by an attack–decay–sustain–release envelope. Times are seconds: the note starts at
/// <see cref="start"/>, holds for <see cref="duration"/>, then releases.
/// </summary>
internal sealed class SynthVoice
{
    public Waveform wave = Waveform.square;

    /// <summary>Hz; for noise, how often a new random level is drawn (the sample rate when 0).</summary>
    public float frequency;

    /// <summary>Square only: the share of each cycle spent high.</summary>
    public float duty = 0.5f;
    public float start;
    public float duration;

    // A few milliseconds of attack and release keep the edges from clicking.
    public float attack = 0.002f;
    public float decay;
    public float sustain = 1;
    public float release = 0.01f;

    /// <summary>Semitones per second, up when positive.</summary>
    public float sweep;

    /// <summary>Semitone offsets cycled through, one every <see cref="arpeggioStep"/> seconds.</summary>
    public float[] arpeggio = Array.Empty<float>();
    public float arpeggioStep;
    public float volume = 1;

    /// <summary>Noise only: the seed of its random levels, so a sound is the same on every load.</summary>
    public uint seed = 1;

    public float End => start + duration + release;

    public SynthVoice Copy() => (SynthVoice)MemberwiseClone();
}
