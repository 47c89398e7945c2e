using Catchfire.Host.Window;
using Catchfire.Platform.Audio;
using Raylib_cs;

namespace Catchfire.Host.Audio;

/// <summary>
/// Plays the sounds each frame queued: a clip's samples become one raylib sound, made once, and
/// a few aliases of it let the same clip sound several times at once. Volume is the request's
/// times the master volume (0 while muted); pitch is the request's. Without a sound device
/// (raylib's audio init fails softly) every request is dropped and the game runs silent.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>At most this many copies of one clip sound at once; a further one restarts the oldest.</summary>
    public const int VoicesPerClip = 6;

    private readonly Dictionary<AudioClip, Voices> clips = new();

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
        foreach (var v in clips.Values)
        {
            foreach (var a in v.aliases.Skip(1)) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.source);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
