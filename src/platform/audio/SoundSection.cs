using Catchfire.Platform.Content;

namespace Catchfire.Platform.Audio;

/// <summary>
/// The "sounds" section: each sound is synthesised from a few parameters (one voice written
/// inline, or a list of voices) or decoded from a WAV or OGG file in the content folder, into an
/// <see cref="AudioClip"/> at load. docs/sound.md describes the parameters.
/// </summary>
internal sealed class SoundSection : IContentSection
{
    public const int DefaultSampleRate = 22050;
    private const float MaxSeconds = 30;

    /// <summary>
    /// The most samples the synthesiser may make in one load, each sound's and each of its voices'
    /// counted (64 MiB of samples); past it a sound is an error and is not rendered, so a file of
    /// many long sounds (or one sound repeated by aliases) cannot exhaust memory or time.
    /// </summary>
    public const long MaxSynthSamples = 16L << 20;

    // Samples of the sounds taken for rendering so far in this load.
    private long synthSamples;

    private static readonly string[] VoiceKeys =
        { "wave", "frequency", "duty", "start", "duration", "attack", "decay", "sustain", "release", "sweep", "arpeggio", "volume", "seed", "notes", "step" };

    public string Key => "sounds";

    // The synthesised sounds of every file, rendered together once all are declared.
    private readonly List<(YScalar key, Synth synth, AudioClip clip)> rendering = new();

    public void Declare(YNode node, ContentLoadContext ctx)
    {
        if (ctx.ExpectMap(node, "sounds") is not { } map) return;
        // Every definition is read and its sound named now, so templates can refer to it; the
        // synthesised ones render when every file is declared (see Resolve).
        foreach (var (key, value) in map.Entries)
        {
            var clip = Read(key, value, ctx, out var synth);
            if (synth is not null && !WithinBudget(key.Value, synth, ctx)) synth = null;
            if (synth is not null) clip = new AudioClip { name = key.Value, sampleRate = synth.rate };
            if (clip is null || !ctx.AddAsset(clip, key) || synth is null) continue;
            rendering.Add((key, synth, clip));
        }
    }

    // Rendering is the slow part of a load: it runs on other threads while the rest of the
    // content loads, and the sounds are checked once every section has resolved.
    public void Resolve(ContentLoadContext ctx)
    {
        if (rendering.Count == 0) return;
        var peaks = new float[rendering.Count];
        var rendered = Task.Run(() => Parallel.For(0, rendering.Count, LoadParallelism.Options, i =>
        {
            var (_, sy, clip) = rendering[i];
            var samples = SoundSynth.Render(sy.voices, sy.rate, sy.volume, sy.length);
            var peak = 0f;
            foreach (var x in samples) peak = MathF.Max(peak, MathF.Abs(x));
            clip.samples = samples;
            peaks[i] = peak;
        }));
        ctx.AtEnd(() =>
        {
            rendered.GetAwaiter().GetResult();
            for (var i = 0; i < rendering.Count; i++) CheckPeak(rendering[i].key.Value, rendering[i].synth, peaks[i], ctx);
        });
    }

    /// <summary>A sound to synthesise, as read from content.</summary>
    private sealed record Synth(YMap map, List<SynthVoice> voices, int rate, float volume, float length);

    private bool WithinBudget(string name, Synth synth, ContentLoadContext ctx)
    {
        var samples = Samples(synth.length > 0 ? synth.length : synth.voices.Max(v => v.End), synth.rate) + synth.voices.Sum(v => Samples(v.duration + v.release, synth.rate));
        if (synthSamples + samples > MaxSynthSamples)
        {
            ctx.Errors.Add(synth.map, $"sound '{name}' takes the synthesised sounds past {MaxSynthSamples} samples in all (voices counted one by one), the most content may make");
            return false;
        }
        synthSamples += samples;
        return true;
    }

    private static long Samples(float seconds, int rate) => (long)MathF.Round(seconds * rate);

    private static void CheckPeak(string name, Synth synth, float peak, ContentLoadContext ctx)
    {
        if (peak > 1.0001f)
            ctx.Errors.Add(synth.map, $"sound '{name}' peaks at {peak:0.##}, past full scale (1): its voices add up too loud; lower their volumes");
    }


    private static AudioClip? Read(YScalar key, YNode node, ContentLoadContext ctx, out Synth? synth)
    {
        synth = null;
        var what = $"sound '{key.Value}'";
        if (ctx.ExpectMap(node, what) is not { } map) return null;
        var before = ctx.Errors.Count;
        if (map.Get("file") is { } file)
        {
            ctx.CheckKeys(map, what, "file");
            return Load(key.Value, file, ctx);
        }

        var rate = DefaultSampleRate;
        if (map.Get("sampleRate") is { } rn)
        {
            rate = ctx.Values.Read<int>(rn, $"{what} sampleRate");
            if (rate is < 8000 or > 96000) { ctx.Errors.Add(rn, $"{what}: sampleRate must be from 8000 to 96000, found {rate}"); rate = DefaultSampleRate; }
        }
        var length = 0f;
        if (map.Get("length") is { } ln)
        {
            length = ctx.Values.ReadFloat(ln, $"{what} length");
            if (length is <= 0 or > MaxSeconds) { ctx.Errors.Add(ln, $"{what}: length is the seconds after which the sound repeats, above 0 and at most {MaxSeconds}, found {length}"); length = 0; }
        }
        var voices = new List<SynthVoice>();
        var volume = 1f;
        if (map.Get("voices") is { } vn)
        {
            ctx.CheckKeys(map, what, "sampleRate", "volume", "length", "voices");
            if (map.Get("volume") is { } vol) volume = NonNegative(vol, $"{what} volume", ctx);
            if (vn is YSeq seq && seq.Items.Count > 0)
                for (var i = 0; i < seq.Items.Count; i++)
                {
                    if (ctx.ExpectMap(seq.Items[i], $"voice {i + 1} of {what}") is { } vm)
                    {
                        ctx.CheckKeys(vm, $"voice {i + 1} of {what}", VoiceKeys);
                        voices.AddRange(ReadVoice(vm, $"voice {i + 1} of {what}", (uint)i + 1, ctx));
                    }
                }
            else ctx.Errors.Add(vn, $"{what}: voices must be a list of at least one voice, found {vn.Describe()}");
        }
        else
        {
            // One voice written on the sound itself.
            ctx.CheckKeys(map, what, VoiceKeys.Prepend("length").Prepend("sampleRate").ToArray());
            voices.AddRange(ReadVoice(map, what, 1, ctx));
        }
        if (ctx.Errors.Count != before) return null;

        var end = voices.Max(v => v.End);
        if (end > MaxSeconds) { ctx.Errors.Add(map, $"{what} lasts {end:0.###} s; synthesised sounds last at most {MaxSeconds} s"); return null; }
        synth = new Synth(map, voices, rate, volume, length);
        return null;
    }

    // A voice, or with "notes" one voice per note, each a copy of the voice at its own pitch and time.
    private static List<SynthVoice> ReadVoice(YMap m, string what, uint defaultSeed, ContentLoadContext ctx)
    {
        var v = new SynthVoice { seed = defaultSeed };
        if (m.Get("wave") is { } w) v.wave = ctx.Values.Read<Waveform>(w, $"{what} wave");
        else ctx.Errors.Add(m, $"{what} needs a wave ({string.Join(", ", Enum.GetNames<Waveform>())})");

        var notes = m.Get("notes");
        if (m.Get("step") is { } stn && notes is null) ctx.Errors.Add(stn, $"{what}: step is the time of one of the notes; it needs notes");
        if (m.Get("frequency") is { } f)
        {
            v.frequency = ctx.Values.ReadFloat(f, $"{what} frequency");
            if (v.frequency < 0 || (v.frequency == 0 && v.wave != Waveform.noise))
                ctx.Errors.Add(f, $"{what}: frequency must be above 0 Hz, found {v.frequency}");
        }
        else if (v.wave != Waveform.noise && notes is null) ctx.Errors.Add(m, $"{what} needs a frequency in Hz");

        if (m.Get("duration") is { } d) v.duration = NonNegative(d, $"{what} duration", ctx);
        else if (notes is null) ctx.Errors.Add(m, $"{what} needs a duration in seconds (how long the note holds before its release)");
        if (m.Get("start") is { } s) v.start = NonNegative(s, $"{what} start", ctx);
        if (m.Get("attack") is { } a) v.attack = NonNegative(a, $"{what} attack", ctx);
        if (m.Get("decay") is { } de) v.decay = NonNegative(de, $"{what} decay", ctx);
        if (m.Get("release") is { } r) v.release = NonNegative(r, $"{what} release", ctx);
        if (m.Get("volume") is { } vo) v.volume = NonNegative(vo, $"{what} volume", ctx);
        if (m.Get("sweep") is { } sw) v.sweep = ctx.Values.ReadFloat(sw, $"{what} sweep");
        if (m.Get("sustain") is { } su)
        {
            v.sustain = ctx.Values.ReadFloat(su, $"{what} sustain", 1);
            if (v.sustain is < 0 or > 1) ctx.Errors.Add(su, $"{what}: sustain is a level from 0 to 1, found {v.sustain}");
        }
        if (m.Get("duty") is { } du)
        {
            v.duty = ctx.Values.ReadFloat(du, $"{what} duty", 0.5f);
            if (v.duty is <= 0 or >= 1) ctx.Errors.Add(du, $"{what}: duty is the high share of a cycle, between 0 and 1 (not 0 or 1), found {v.duty}");
            if (v.wave != Waveform.square) ctx.Errors.Add(du, $"{what}: duty applies to square waves only");
        }
        if (m.Get("seed") is { } se)
        {
            v.seed = ctx.Values.Read<uint>(se, $"{what} seed");
            if (v.wave != Waveform.noise) ctx.Errors.Add(se, $"{what}: seed applies to noise only");
        }
        if (m.Get("arpeggio") is { } ar && ctx.ExpectMap(ar, $"{what} arpeggio") is { } am)
        {
            ctx.CheckKeys(am, $"{what} arpeggio", "steps", "every");
            if (am.Get("steps") is { } st) v.arpeggio = ctx.Values.Read<float[]>(st, $"{what} arpeggio steps") ?? Array.Empty<float>();
            if (v.arpeggio.Length == 0) ctx.Errors.Add(am, $"{what}: an arpeggio needs steps, a list of semitone offsets such as [0, 4, 7]");
            if (am.Get("every") is { } ev)
            {
                v.arpeggioStep = ctx.Values.ReadFloat(ev, $"{what} arpeggio every");
                if (v.arpeggioStep <= 0) ctx.Errors.Add(ev, $"{what}: arpeggio every must be above 0 seconds, found {v.arpeggioStep}");
            }
            else ctx.Errors.Add(am, $"{what}: an arpeggio needs every (seconds per step)");
        }
        if (v.duration + v.release <= 0 && m.Get("duration") is { } dn) ctx.Errors.Add(dn, $"{what} lasts 0 seconds; give it a duration or a release");
        return notes is null ? new List<SynthVoice> { v } : Notes(v, m, notes, what, ctx);
    }

    /// <summary>
    /// The voice's notes, one token a step: a note name (C4, F#3, Bb2; A4 is 440 Hz) or "x" for
    /// the voice's own frequency starts a note, "-" holds the one before a step longer, "." rests.
    /// A note holds its steps, or the voice's duration plus a step for each hold when it has one.
    /// </summary>
    private static List<SynthVoice> Notes(SynthVoice v, YMap m, YNode notes, string what, ContentLoadContext ctx)
    {
        var result = new List<SynthVoice>();
        var step = 0f;
        if (m.Get("step") is { } sn) step = ctx.Values.ReadFloat(sn, $"{what} step");
        if (step <= 0) { ctx.Errors.Add(m.Get("step") ?? m, $"{what}: notes need a step above 0 (the seconds of one note)"); return result; }
        var text = ctx.Values.Read<string>(notes, $"{what} notes") ?? "";
        var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var hasDuration = m.Get("duration") is not null;
        SynthVoice? last = null;
        for (var i = 0; i < tokens.Length; i++)
        {
            var t = tokens[i];
            if (t == ".") { last = null; continue; }
            if (t == "-")
            {
                if (last is null) { ctx.Errors.Add(notes, $"{what}: a hold (-) must follow a note (token {i + 1})"); return result; }
                last.duration += step;
                continue;
            }
            float frequency;
            if (t == "x")
            {
                if (v.frequency <= 0 && v.wave != Waveform.noise) { ctx.Errors.Add(notes, $"{what}: a hit (x) plays the voice's frequency, and it has none"); return result; }
                frequency = v.frequency;
            }
            else if (NoteFrequency(t) is { } nf) frequency = nf;
            else { ctx.Errors.Add(notes, $"{what}: '{t}' is not a note (C4, F#3, Bb2), a hit (x), a hold (-) or a rest (.)"); return result; }
            last = v.Copy();
            last.frequency = frequency;
            last.start = v.start + i * step;
            last.duration = hasDuration ? v.duration : step;
            result.Add(last);
        }
        if (result.Count == 0) ctx.Errors.Add(notes, $"{what}: notes has no note to play");
        return result;
    }

    private static readonly int[] NoteSemitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G, from C

    /// <summary>The frequency of a note name such as C4, F#3 or Bb2 (equal temperament, A4 = 440 Hz), or null.</summary>
    internal static float? NoteFrequency(string name)
    {
        if (name.Length is < 2 or > 4 || name[0] is < 'A' or > 'G') return null;
        var semitone = NoteSemitones[name[0] - 'A'];
        var rest = name.AsSpan(1);
        if (rest[0] == '#') { semitone++; rest = rest[1..]; }
        else if (rest[0] == 'b') { semitone--; rest = rest[1..]; }
        if (rest.Length != 1 || rest[0] is < '0' or > '8') return null;
        var octave = rest[0] - '0';
        return 440f * MathF.Pow(2, (octave * 12 + semitone - 57) / 12f);
    }

    private static float NonNegative(YNode n, string what, ContentLoadContext ctx)
    {
        var value = ctx.Values.ReadFloat(n, what);
        if (value >= 0) return value;
        ctx.Errors.Add(n, $"{what} must be 0 or more, found {value}");
        return 0;
    }

    private static AudioClip? Load(string name, YNode node, ContentLoadContext ctx)
    {
        var what = $"sound '{name}'";
        var path = ctx.Values.Read<string>(node, $"{what} file") ?? "";
        if (path.Length == 0) return null;
        if (Path.IsPathRooted(path) || path.Replace('\\', '/').Split('/').Contains(".."))
        {
            ctx.Errors.Add(node, $"{what}: file '{path}' must be a path inside the content folder");
            return null;
        }
        var full = Path.Combine(ctx.Library.Root, path);
        if (!File.Exists(full))
        {
            ctx.Errors.Add(node, $"{what}: no file '{path}' in the content folder ({Path.GetFullPath(full)})");
            return null;
        }
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is not (".wav" or ".ogg"))
        {
            ctx.Errors.Add(node, $"{what}: '{path}' is neither a .wav nor an .ogg file");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(full);
            var sound = ext == ".wav" ? WavDecoder.Decode(bytes) : OggDecoder.Decode(bytes);
            return new AudioClip { name = name, sampleRate = sound.SampleRate, samples = sound.Samples };
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            ctx.Errors.Add(node, $"{what}: cannot decode '{path}': {e.Message}");
            return null;
        }
    }
}
