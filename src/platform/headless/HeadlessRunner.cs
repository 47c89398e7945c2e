using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;

namespace Catchfire.Platform.Headless;

/// <summary>What a headless run should do.</summary>
public sealed class RunOptions
{
    /// <summary>The content folder; found next to the program or above the working folder when null.</summary>
    public string? ContentRoot;

    /// <summary>Content already loaded (tests); ContentRoot is then ignored.</summary>
    public ContentLibrary? Content;

    /// <summary>The scene file; the project's start scene when null.</summary>
    public string? Scene;

    public long Frames = 600;
    public float FrameTime = 1f / 60f;
    public int Seed = 1;
    public InputScript? Input;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;

    /// <summary>Where to write the state dump (JSON); none when null.</summary>
    public string? DumpStatePath;

    /// <summary>With a dump path: write a line every N frames (JSON lines) instead of one object at the end.</summary>
    public int DumpEvery;

    /// <summary>With a dump path: keep only this entity's subtree in the dump's "scene" (a name, or a path from a root).</summary>
    public string? DumpFilter;

    /// <summary>Component types content may use; the game library's when null.</summary>
    public TypeCatalog? Catalog;

    /// <summary>Launch settings handed to the world (see <see cref="World.Options"/>), e.g. "platform" = "pc".</summary>
    public Dictionary<string, string> Options = new();

    /// <summary>The preference store of the run's world; a fresh in-memory one when null, so seeded runs agree.</summary>
    public IPreferenceStore? Prefs;

    /// <summary>Values written into the preference store, in order, before the world is made (saved progress to start from).</summary>
    public List<PreferencePreset> Presets = new();
}

/// <summary>The outcome of a run: frames played, live entities and a hash of the world's state.</summary>
public readonly record struct RunSummary(long frames, int entities, ulong hash)
{
    public override string ToString() => $"frames {frames}, entities {entities}, state hash {hash:x16}";
}

/// <summary>Runs a scene without a window at a fixed frame time, with a seed and an optional input script.</summary>
public static class HeadlessRunner
{
    public static RunSummary Run(RunOptions o)
    {
        var session = CreateSession(o);
        var player = o.Input is null ? null : new InputScriptPlayer(o.Input);
        using var dump = o.DumpStatePath is null ? null : new StateDumpFile(o.DumpStatePath, o.DumpEvery, o.DumpFilter);
        for (long f = 0; f < o.Frames; f++)
        {
            player?.ApplyFrame(session.Frame, session.Input);
            dump?.BeforeFrame(session.World);
            session.RunFrame(o.FrameTime);
            dump?.AfterFrame(session.World);
        }
        dump?.Finish(session.World);
        return Summarize(session.World);
    }

    public static RunSummary Summarize(World world) => new(world.Time.FrameCount, world.EntityCount, StateHasher.Hash(world));

    public static GameSession CreateSession(RunOptions o)
    {
        var (content, sceneKey) = LoadContent(o);
        var scene = content.Scene(sceneKey);
        var prefs = o.Prefs ?? new MemoryPreferenceStore();
        foreach (var p in o.Presets) p.ApplyTo(prefs);
        return new GameSession(content, scene, o.Seed, o.ScreenWidth, o.ScreenHeight, o.Options, prefs);
    }

    /// <summary>
    /// The run's content (loaded from its folder unless given) and the key of its scene (null for
    /// the start scene); a scene file from outside the content folder is loaded with it.
    /// </summary>
    public static (ContentLibrary content, string? sceneKey) LoadContent(RunOptions o)
    {
        if (o.Content is not null) return (o.Content, o.Scene);
        var root = o.ContentRoot ?? ContentPaths.Find();
        string? sceneKey = null;
        string[]? extra = null;
        if (o.Scene is not null)
        {
            var (key, external) = ContentPaths.SceneKey(root, o.Scene);
            sceneKey = key;
            if (external) extra = new[] { o.Scene };
        }
        return (ContentLoader.Load(root, o.Catalog, extra), sceneKey);
    }
}
