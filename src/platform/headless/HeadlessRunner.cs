using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;

namespace Catchfire.Platform.Headless;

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
        return new GameSession(content, scene, o.Seed, o.ScreenWidth, o.ScreenHeight, o.Options, prefs, o.AdSimulation);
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
