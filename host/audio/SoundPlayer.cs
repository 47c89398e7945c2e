using Catchfire.Host.Window;
using Catchfire.Platform.Audio;
using Raylib_cs;

namespace Catchfire.Host.Audio;

/// <summary>
/// Plays the sounds each frame queued: a clip's samples become one raylib sound, made once, and
/// a few aliases of it let the same clip sound several times at once. Volume is the request's
/// times the master volume (0 while muted); pitch is the request's. Looping sources play through
/// an audio stream each, fed from their clip round and round while they are in the world's list
/// of loops. Without a sound device (raylib's audio init fails softly) every request is dropped
/// and the game runs silent.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>At most this many copies of one clip sound at once; a further one restarts the oldest.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>Frames of a loop's stream fed at a time (two such halves are queued): 0.19 s at 22,050 Hz, so a slow frame does not starve it.</summary>
    public const int LoopChunkFrames = 4096;

    private readonly Dictionary<AudioClip, Voices> clips = new();
    private readonly Dictionary<AudioSource, Loop> loops = new();
    private readonly float[] chunk = new float[LoopChunkFrames];

    private sealed class Loop
    {
        public required AudioClip clip;
        public required AudioStream stream;
        public int position;
    }

    private sealed class Voices
    {
        public required Sound source;
        public readonly List<Sound> aliases = new();
        public int next;
    }

    private SoundPlayer(bool ready) => Ready = ready;

    /// <summary>False when there is no sound device.</summary>
    public bool Ready { get; }

    /// <summary>Opens the sound device; says so once when there is none. The sound system's own chatter goes to the log.</summary>
    public static SoundPlayer Open(GameLog log)
    {
        var (ready, chatter) = NativeStderr.Capture(() => RaylibLog.Quietly(() =>
        {
            Raylib.InitAudioDevice();
            return (bool)Raylib.IsAudioDeviceReady();
        }));
        foreach (var line in chatter.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            log.Info("audio: " + line);
        if (!ready) log.Warning("no sound device could be opened; the game runs silent");
        return new SoundPlayer(ready);
    }

    /// <summary>Starts every request at the given master volume.</summary>
    public void Play(IReadOnlyList<SoundRequest> requests, float masterVolume)
    {
        if (!Ready) return;
        foreach (var r in requests)
        {
            if (r.clip.samples.Length == 0 || r.clip.sampleRate <= 0) continue;
            var sound = NextVoice(r.clip);
            Raylib.SetSoundVolume(sound, Math.Clamp(r.volume * masterVolume, 0, 1));
            Raylib.SetSoundPitch(sound, Math.Max(0.01f, r.pitch));
            Raylib.PlaySound(sound);
        }
    }

    /// <summary>
    /// Keeps every looping source of <paramref name="playing"/> sounding at its volume (times the
    /// master volume) and pitch, and stops the streams of those that left the list or changed clip.
    /// Called every frame, paused or not, so the streams never run dry.
    /// </summary>
    public void UpdateLoops(IReadOnlyList<AudioSource> playing, float masterVolume)
    {
        if (!Ready) return;
        List<AudioSource>? gone = null;
        foreach (var (source, loop) in loops)
            if (!playing.Contains(source) || source.clip != loop.clip) (gone ??= new()).Add(source);
        foreach (var source in gone ?? Enumerable.Empty<AudioSource>())
        {
            Raylib.StopAudioStream(loops[source].stream);
            Raylib.UnloadAudioStream(loops[source].stream);
            loops.Remove(source);
        }
        foreach (var source in playing)
        {
            if (source.clip is not { samples.Length: > 0, sampleRate: > 0 } clip) continue;
            if (!loops.TryGetValue(source, out var loop))
            {
                Raylib.SetAudioStreamBufferSizeDefault(LoopChunkFrames);
                loop = new Loop { clip = clip, stream = Raylib.LoadAudioStream((uint)clip.sampleRate, 32, 1) };
                loops[source] = loop;
                Feed(loop);
                Raylib.PlayAudioStream(loop.stream);
            }
            else Feed(loop);
            Raylib.SetAudioStreamVolume(loop.stream, Math.Clamp(source.volume * masterVolume, 0, 1));
            Raylib.SetAudioStreamPitch(loop.stream, Math.Max(0.01f, source.pitch));
        }
    }

    // Refills the halves of the stream that have played, going round the clip.
    private unsafe void Feed(Loop loop)
    {
        var samples = loop.clip.samples;
        while (Raylib.IsAudioStreamProcessed(loop.stream))
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = samples[loop.position];
                loop.position = (loop.position + 1) % samples.Length;
            }
            fixed (float* data = chunk) Raylib.UpdateAudioStream(loop.stream, data, chunk.Length);
        }
    }

    private Sound NextVoice(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var v))
        {
            v = new Voices { source = Load(clip) };
            v.aliases.Add(v.source);
            clips[clip] = v;
        }
        foreach (var s in v.aliases)
            if (!Raylib.IsSoundPlaying(s)) return s;
        if (v.aliases.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(v.source);
            v.aliases.Add(alias);
            return alias;
        }
        var oldest = v.aliases[v.next];
        v.next = (v.next + 1) % v.aliases.Count;
        Raylib.StopSound(oldest);
        return oldest;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        fixed (float* samples = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            return Raylib.LoadSoundFromWave(wave); // copies the samples
        }
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var loop in loops.Values)
        {
            Raylib.StopAudioStream(loop.stream);
            Raylib.UnloadAudioStream(loop.stream);
        }
        loops.Clear();
        foreach (var v in clips.Values)
        {
            foreach (var a in v.aliases.Skip(1)) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.source);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
