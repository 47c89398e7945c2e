namespace Catchfire.Platform.Audio;

/// <summary>Mono samples (−1…1) at a sample rate, as a decoder or the synthesiser makes them.</summary>
internal readonly record struct DecodedSound(int SampleRate, float[] Samples);
