namespace Catchfire.Platform.Audio;

/// <summary>Renders voices into mono samples. Deterministic: the same voices give the same samples.</summary>
internal static class SoundSynth
{
    /// <summary>
    /// The voices mixed. With a <paramref name="length"/> above 0 the sound is that long and what
    /// sounds past its end comes round to its start, so it repeats without a seam when looped.
    /// </summary>
    public static float[] Render(IReadOnlyList<SynthVoice> voices, int sampleRate, float volume, float length = 0)
    {
        var end = length > 0 ? length : voices.Count == 0 ? 0 : voices.Max(v => v.End);
        var output = new float[Math.Max(1, (int)MathF.Round(end * sampleRate))];
        foreach (var v in voices) Add(v, sampleRate, volume, output, wrap: length > 0);
        return output;
    }

    private static void Add(SynthVoice v, int rate, float volume, float[] output, bool wrap)
    {
        var first = (int)MathF.Round(v.start * rate);
        var count = (int)MathF.Round((v.duration + v.release) * rate);
        var nyquist = rate / 2f;
        var baseFrequency = v.wave == Waveform.noise && v.frequency <= 0 ? rate : v.frequency;
        var rng = v.seed == 0 ? 0x9E3779B9u : v.seed;
        var level = NextNoise(ref rng);
        double phase = 0;
        var top = v.wave == Waveform.noise ? rate : nyquist;
        // Most voices (every note of a tune) hold one pitch: no power to take per sample.
        var steady = v.sweep == 0 && v.arpeggio.Length == 0;
        var steadyFrequency = Math.Clamp(baseFrequency, 0, top);
        for (var k = 0; k < count && (wrap || first + k < output.Length); k++)
        {
            var t = k / (float)rate;
            float f;
            if (steady) f = steadyFrequency;
            else
            {
                var semitones = v.sweep * t;
                if (v.arpeggio.Length > 0) semitones += v.arpeggio[(int)(t / v.arpeggioStep) % v.arpeggio.Length];
                f = Math.Clamp(baseFrequency * MathF.Pow(2, semitones / 12f), 0, top);
            }

            float sample;
            switch (v.wave)
            {
                case Waveform.square: sample = phase < v.duty ? 1 : -1; break;
                case Waveform.triangle: sample = (float)(4 * Math.Abs(phase - 0.5) - 1); break;
                case Waveform.sine: sample = (float)Math.Sin(2 * Math.PI * phase); break;
                default: sample = level; break;
            }
            phase += f / rate;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                level = NextNoise(ref rng); // noise holds a level for one cycle
            }
            output[(first + k) % output.Length] += sample * Envelope(v, t) * v.volume * volume;
        }
    }

    /// <summary>The envelope's level at a time into the voice: attack to 1, decay to sustain, hold, then release to 0.</summary>
    public static float Envelope(SynthVoice v, float t)
    {
        if (t < v.duration) return Held(v, t);
        if (v.release <= 0) return 0;
        return Held(v, v.duration) * Math.Max(0, 1 - (t - v.duration) / v.release);
    }

    private static float Held(SynthVoice v, float t)
    {
        if (t < v.attack) return t / v.attack;
        if (t < v.attack + v.decay) return 1 - (1 - v.sustain) * (t - v.attack) / v.decay;
        return v.sustain;
    }

    // xorshift32: small, fast and the same everywhere; levels spread over −1…1.
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 23) - 1;
    }
}
