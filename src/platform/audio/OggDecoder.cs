using NVorbis;

namespace Catchfire.Platform.Audio;

/// <summary>Decodes Ogg Vorbis files, mixed down to mono; failures become an <see cref="InvalidDataException"/> with the decoder's reason.</summary>
internal static class OggDecoder
{
    public static DecodedSound Decode(byte[] file)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            if (channels < 1) throw new InvalidDataException("the stream has no channels");
            var mono = new List<float>((int)Math.Clamp(reader.TotalSamples, 0, 1 << 24));
            var chunk = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
                for (var i = 0; i + channels <= read; i += channels)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++) sum += chunk[i + c];
                    mono.Add(Math.Clamp(sum / channels, -1f, 1f));
                }
            if (mono.Count == 0) throw new InvalidDataException("no samples");
            return new DecodedSound(reader.SampleRate, mono.ToArray());
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports broken streams with several exception types; the message is what helps.
            throw new InvalidDataException($"not a readable Ogg Vorbis stream ({e.Message})", e);
        }
    }
}
