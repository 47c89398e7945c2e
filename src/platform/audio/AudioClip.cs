namespace Catchfire.Platform.Audio;

/// <summary>
/// A sound: mono samples at a sample rate, made from synthesis parameters or read from a file by
/// the content loader. Shared by every source that plays it.
/// </summary>
public class AudioClip : Asset
{
    public int sampleRate = 22050;
    public float[] samples = Array.Empty<float>();

    public float Length => samples.Length / (float)sampleRate;
}
