/*
 * Loads sounds through the content loader and checks the resulting clips by length, peak, sample
 * values and number of cycles. Synthesised sounds are written as one line of YAML and loaded from
 * memory by Sound. Decoded ones need a real project folder, which ContentFolder writes and the
 * test deletes in its finally block. Bad input of both sorts must end in content errors that give
 * the place and the reason.
 */
using System.Buffers.Binary;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Content;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>Sounds from content: synthesised from parameters, or decoded from WAV and OGG files.</summary>
public class SoundTests
{
    /// <summary>
    /// The YAML follows five characters on the second line, so it starts at column 6, which is
    /// where the positions in the expected errors come from.
    /// </summary>
    private static AudioClip Sound(string yaml) =>
        TestContent.Load(("s.yaml", "sounds:\n  s: " + yaml + "\n")).Asset<AudioClip>("s");

    /// <summary>
    /// The length is the latest end of a voice: 0.3 + 0.2 + 0.05 = 0.55 s in the last row. The peak
    /// there is the sound's volume times that of its louder voice, 0.5 × 0.8 = 0.4.
    /// </summary>
    [Theory]
    [InlineData("{ wave: square, frequency: 440, duration: 0.2, release: 0.1, volume: 0.8 }", 0.3f, 0.8f)]
    [InlineData("{ wave: noise, duration: 0.1, attack: 0, release: 0, volume: 0.6 }", 0.1f, 0.6f)]
    [InlineData("""
        { volume: 0.5, voices: [
            { wave: sine, frequency: 441, duration: 0.1, volume: 0.8 },
            { wave: triangle, frequency: 220, start: 0.3, duration: 0.2, release: 0.05, volume: 0.5 } ] }
        """, 0.55f, 0.4f)]
    public void A_synthesised_sound_lasts_its_start_duration_and_release_and_peaks_at_its_volume(string yaml, float seconds, float peak)
    {
        var clip = Sound(yaml);
        Assert.Equal(22050, clip.sampleRate);
        // The tolerance is one sample at 22050 Hz, since a length can only be a whole number of
        // samples.
        Assert.Equal(seconds, clip.Length, 1f / 22050);
        Assert.Equal(peak, clip.samples.Max(MathF.Abs), 0.01f);
    }

    [Fact]
    public void Arpeggios_and_sweeps_change_the_pitch_and_noise_is_the_same_on_every_load()
    {
        // A 100 Hz square: an octave up after 0.1 s doubles the cycles of the second half.
        var arp = Sound("{ wave: square, frequency: 100, duration: 0.2, release: 0, arpeggio: { steps: [0, 12], every: 0.1 } }");
        Assert.Equal(10, RisingEdges(arp, 0, 0.1f));
        Assert.Equal(20, RisingEdges(arp, 0.1f, 0.2f));

        // Twelve semitones a second: 100 × ∫ 2^t dt over one second ≈ 144 cycles.
        var sweep = Sound("{ wave: square, frequency: 100, duration: 1, release: 0, sweep: 12 }");
        Assert.InRange(RisingEdges(sweep, 0, 1), 143, 145);

        const string Noise = "{ wave: noise, frequency: 4000, duration: 0.1 }";
        // Each call loads the content anew, so equal samples mean that the noise does not depend
        // on the clock or on earlier loads.
        Assert.Equal(Sound(Noise).samples, Sound(Noise).samples);
    }

    [Fact]
    public void Notes_play_one_a_step_holds_lengthen_them_and_rests_stay_silent()
    {
        // A4 held two steps, a rest, a hit at the voice's own 100 Hz.
        var clip = Sound("{ wave: square, frequency: 100, notes: \"A4 - . x\", step: 0.1, release: 0 }");

        // Four marks of 0.1 s each; the hold and the rest take a step just as a note does.
        Assert.Equal(0.4f, clip.Length, 1f / 22050);
        // 440 Hz over 0.2 s is 88 cycles, with one allowed either way for the edges of the window.
        Assert.InRange(RisingEdges(clip, 0, 0.2f), 87, 89);
        // The rest lasts from 0.2 s to 0.3 s; the window stays 0.02 s inside it at both ends.
        Assert.Equal(0, clip.samples[(int)(0.22f * 22050)..(int)(0.28f * 22050)].Max(MathF.Abs));
        Assert.InRange(RisingEdges(clip, 0.3f, 0.4f), 9, 11);
    }

    /// <summary>
    /// Each semitone is a factor of 2^(1/12). C4 lies nine below A4, so it is 440 × 2^(-9/12) ≈
    /// 261.63 Hz. The octave number changes at C, not at A.
    /// </summary>
    [Theory]
    [InlineData("C4", 261.63f)]
    [InlineData("A4", 440f)]
    [InlineData("F#3", 185f)]
    [InlineData("Bb2", 116.54f)]
    [InlineData("C8", 4186.01f)]
    public void Note_names_are_equal_tempered_from_A4_at_440(string name, float hz) =>
        Assert.Equal(hz, SoundSection.NoteFrequency(name)!.Value, 0.01f);

    [Fact]
    public void A_sound_with_a_length_is_that_long_and_what_rings_past_its_end_comes_round_to_its_start()
    {
        // A tone from 0.05 s to 0.15 s in a sound 0.1 s long: its second half sounds at the start.
        var clip = Sound("{ length: 0.1, voices: [ { wave: square, frequency: 100, start: 0.05, duration: 0.1, release: 0, attack: 0 } ] }");

        Assert.Equal(0.1f, clip.Length, 1f / 22050);
        // A square wave at full volume is 1 or -1 everywhere. A sample near 0 would mean the tail
        // was cut off instead of wrapped, and one near 2 that it was laid over the first half.
        Assert.All(clip.samples, x => Assert.Equal(1, MathF.Abs(x), 0.001f));
    }

    /// <summary>
    /// Counts cycles as steps from zero or below to above zero, in samples from the first time up
    /// to but not including the second. It starts at sample 1 at the earliest, because each test
    /// looks at the sample before.
    /// </summary>
    private static int RisingEdges(AudioClip clip, float from, float to)
    {
        int a = (int)(from * clip.sampleRate), b = (int)(to * clip.sampleRate), edges = 0;
        for (var i = Math.Max(a, 1); i < b; i++)
            if (clip.samples[i - 1] <= 0 && clip.samples[i] > 0) edges++;
        return edges;
    }

    /// <summary>
    /// The expected text is the start of an error: file, line, column, reason. Two equal squares
    /// add up to a peak of 2. The row of six voices reuses one by alias and has volume 0, so that
    /// its size and not its peak is what fails.
    /// </summary>
    [Theory]
    [InlineData("{ wave: saw, frequency: 440, duration: 0.1 }", "s.yaml:2:14: sound 's' wave expects one of square, triangle, sine, noise")]
    [InlineData("{ wave: square, frequency: 440 }", "s.yaml:2:6: sound 's' needs a duration")]
    [InlineData("{ voices: [ { wave: square, frequency: 440, duration: 0.1 }, { wave: square, frequency: 440, duration: 0.1 } ] }", "s.yaml:2:6: sound 's' peaks at 2")]
    [InlineData("{ sampleRate: 96000, voices: [ &v { wave: sine, frequency: 440, duration: 29, volume: 0 }, *v, *v, *v, *v, *v ] }", "s.yaml:2:6: sound 's' takes the synthesised sounds past 16777216 samples in all")]
    [InlineData("{ wave: square, notes: \"C4 H4\", step: 0.1 }", "s.yaml:2:29: sound 's': 'H4' is not a note")]
    [InlineData("{ wave: square, notes: \"- C4\", step: 0.1 }", "s.yaml:2:29: sound 's': a hold (-) must follow a note")]
    [InlineData("{ wave: square, notes: \"C4\" }", "s.yaml:2:6: sound 's': notes need a step above 0")]
    [InlineData("{ wave: square, frequency: 440, duration: 0.1, step: 0.1 }", "s.yaml:2:59: sound 's': step is the time of one of the notes; it needs notes")]
    [InlineData("{ wave: square, notes: \"x\", step: 0.1 }", "s.yaml:2:29: sound 's': a hit (x) plays the voice's frequency, and it has none")]
    [InlineData("{ length: 31, wave: square, frequency: 440, duration: 0.1 }", "s.yaml:2:16: sound 's': length is the seconds after which the sound repeats")]
    public void Synthesis_parameters_that_make_no_sound_are_content_errors(string yaml, string expected)
    {
        var errors = TestContent.Errors(("s.yaml", "sounds:\n  s: " + yaml + "\n"));
        // One matching error among possibly several is enough; on failure all of them are printed.
        Assert.True(errors.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)), string.Join("\n", errors));
    }

    // ---- files ---------------------------------------------------------------------------------

    private static string ContentFolder(string file, byte[] bytes)
    {
        // Writes the smallest project that holds one sound file and returns its root, which the
        // caller must delete. The bytes are written as given, so a broken file reaches the decoder
        // unchanged.
        var root = Path.Combine(Path.GetTempPath(), $"catchfire-sound-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        File.WriteAllText(Path.Combine(root, "project.yaml"), "layers: [Default]\n");
        File.WriteAllText(Path.Combine(root, "sounds.yaml"), $"sounds:\n  s: {{ file: sounds/{file} }}\n");
        File.WriteAllBytes(Path.Combine(root, "sounds", file), bytes);
        return root;
    }

    private static AudioClip LoadFile(string file, byte[] bytes, out string root)
    {
        root = ContentFolder(file, bytes);
        return ContentLoader.Load(root, TestContent.Catalog).Asset<AudioClip>("s");
    }

    /// <summary>
    /// Builds a WAV file with the plain 44-byte header in front of the data. The parameters go in
    /// unchecked, so the tests can also make files the decoder must refuse.
    /// </summary>
    private static byte[] Wav(int bits, int channels, int rate, byte[] data, int format = 1)
    {
        var w = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(w);
        // This size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(w.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(24), rate);
        // Bytes per second: 44100 × 2 channels × 16 bits / 8 = 176400 for the stereo row below.
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(w.AsSpan(34), (short)bits);
        "data"u8.CopyTo(w.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(w.AsSpan(40), data.Length);
        data.CopyTo(w.AsSpan(44));
        return w;
    }

    /// <summary>
    /// An 8-bit 192 becomes (192 - 128) / 128 = 0.5. The first stereo frame is 16384 / 32768 = 0.5
    /// and 8192 / 32768 = 0.25, which average 0.375. All these values are exact in binary, so the
    /// test compares without a tolerance.
    /// </summary>
    public static TheoryData<byte[], int, float[]> Wavs => new()
    {
        // 8-bit is unsigned around 128.
        { Wav(8, 1, 8000, new byte[] { 128, 192, 64 }), 8000, new[] { 0f, 0.5f, -0.5f } },
        // 16-bit stereo frames (16384, 8192) and (−16384, 0) mix down to their average.
        { Wav(16, 2, 44100, new byte[] { 0x00, 0x40, 0x00, 0x20, 0x00, 0xC0, 0x00, 0x00 }), 44100, new[] { 0.375f, -0.25f } },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void Wav_files_decode_to_mono_at_their_own_rate(byte[] file, int rate, float[] samples)
    {
        var clip = LoadFile("s.wav", file, out var root);
        try
        {
            Assert.Equal(rate, clip.sampleRate);
            Assert.Equal(samples, clip.samples);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Vorbis is lossy, so length and peak are compared within a tolerance, unlike the WAV samples.
    /// </summary>
    [Fact]
    public void Ogg_files_decode_to_mono()
    {
        // tests/data/tone.ogg: a quarter second of 440 Hz at half scale, stereo, 22 050 Hz.
        var clip = LoadFile("tone.ogg", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "tone.ogg")), out var root);
        try
        {
            Assert.Equal(22050, clip.sampleRate);
            Assert.Equal(0.25f, clip.Length, 0.01f);
            Assert.Equal(0.49f, clip.samples.Max(MathF.Abs), 0.05f);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Each file is wrong in one respect. The third is cut to 48 bytes: its header promises 8 bytes
    /// of data, but 4 follow the 44 of the header.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "s.wav", "hello, not a sound"u8.ToArray(), "not a WAV file" },
        { "s.wav", Wav(24, 1, 8000, new byte[6]), "24-bit samples are not supported" },
        { "s.wav", Wav(16, 1, 8000, new byte[8])[..48], "the 'data' chunk is cut short" },
        { "s.wav", Wav(16, 1, 8000, new byte[8], format: 3), "sample format 3 is not PCM" },
        { "s.ogg", "OggS and then nothing useful"u8.ToArray(), "not a readable Ogg Vorbis stream" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_sound_file_that_cannot_be_decoded_is_one_error_naming_it(string file, byte[] bytes, string reason)
    {
        var root = ContentFolder(file, bytes);
        try
        {
            var e = Assert.Throws<ContentException>(() => ContentLoader.Load(root, TestContent.Catalog));
            // One bad file must give one error, not a chain of them. Its column 14 is where the
            // file's path starts in sounds.yaml.
            var error = Assert.Single(e.Errors);
            Assert.StartsWith($"sounds.yaml:2:14: sound 's': cannot decode 'sounds/{file}': {reason}", error.ToString());
        }
        finally { Directory.Delete(root, true); }
    }
}
