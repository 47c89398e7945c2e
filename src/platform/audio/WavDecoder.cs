/*
 * Walks the chunks of a WAV image once, noting the format fields and the span of sample data, and
 * checks them only after the walk, so either chunk may come first. The frames are then averaged
 * across their channels into the floats of a DecodedSound. SoundSection passes in a file's bytes
 * and reports an InvalidDataException as a content error, so refusals must keep that type.
 */
using System.Buffers.Binary;
using System.Text;

namespace Catchfire.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE files with 8-bit (unsigned) or 16-bit (signed) PCM samples, any number of
/// channels mixed down to mono. Anything else is refused with the reason, as an
/// <see cref="InvalidDataException"/>.
/// </summary>
internal static class WavDecoder
{
    public static DecodedSound Decode(ReadOnlySpan<byte> file)
    {
        // The length test must come first: Tag slices four bytes at 0 and at 8.
        if (file.Length < 12 || Tag(file, 0) != "RIFF" || Tag(file, 8) != "WAVE")
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");

        // A format of -1 means no format chunk was met; codes read from the file are unsigned and
        // cannot equal it.
        int format = -1, channels = 0, rate = 0, blockAlign = 0, bits = 0;
        var data = ReadOnlySpan<byte>.Empty;
        var haveData = false;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = Tag(file, at);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            var body = at + 8;
            // The loop condition keeps body within the file, so the subtraction is not negative;
            // past this test size fits an int and the casts below lose nothing.
            if (size > (uint)(file.Length - body))
                throw new InvalidDataException($"the '{id.Trim()}' chunk is cut short: it claims {size} bytes and the file has {file.Length - body} left");
            var chunk = file.Slice(body, (int)size);
            if (id == "fmt ")
            {
                if (chunk.Length < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Capped so that a huge rate cannot turn negative in the cast; the range check
                // after the walk refuses it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // The extensible format names its real sample format in a GUID whose first two bytes are the plain code.
                if (format == 0xFFFE && chunk.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
            }
            else if (id == "data")
            {
                data = chunk;
                haveData = true;
            }
            // A 5-byte chunk with its body at 20 puts the next header at 26.
            at = body + (int)size + (int)(size & 1); // chunks are padded to an even length
        }

        if (format < 0) throw new InvalidDataException("no format chunk");
        if (format != 1) throw new InvalidDataException($"sample format {format} is not PCM (save it as 8- or 16-bit PCM)");
        if (bits is not (8 or 16)) throw new InvalidDataException($"{bits}-bit samples are not supported (save it as 8- or 16-bit PCM)");
        if (channels < 1) throw new InvalidDataException("the format chunk says 0 channels");
        if (rate is < 1000 or > 384000) throw new InvalidDataException($"sample rate {rate} is out of range");
        // Also guarantees a blockAlign of at least 1 for the division below; 16-bit stereo needs
        // 4.
        if (blockAlign != channels * bits / 8) throw new InvalidDataException($"block size {blockAlign} does not match {channels} channel(s) of {bits} bits");
        if (!haveData) throw new InvalidDataException("no data chunk");

        // Integer division drops a partial last frame: 10 bytes in blocks of 4 give 2 frames.
        var frames = data.Length / blockAlign;
        if (frames == 0) throw new InvalidDataException("no samples");
        var mono = new float[frames];
        var bytes = bits / 8;
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var i = f * blockAlign + c * bytes;
                // 8-bit 0, 128 and 255 become -1, 0 and about 0.992; 16-bit -32768 becomes -1, so
                // the mean needs no clamp.
                sum += bits == 8 ? (data[i] - 128) / 128f : BinaryPrimitives.ReadInt16LittleEndian(data[i..]) / 32768f;
            }
            mono[f] = sum / channels;
        }
        return new DecodedSound(rate, mono);
    }

    private static string Tag(ReadOnlySpan<byte> file, int at) => Encoding.ASCII.GetString(file.Slice(at, 4));
}
