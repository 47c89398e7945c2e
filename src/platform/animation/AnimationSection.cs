using Catchfire.Platform.Content;

namespace Catchfire.Platform.Animation;

/// <summary>
/// The "animations" section: clips (keyframed curves and events, shared) and controllers
/// (parameters, states playing clips, transitions). docs/animation.md describes the syntax.
/// Everything a controller names (clips, states, parameters, properties, operations) is checked
/// here, and each animator's bindings against its entity tree once the templates are built.
/// </summary>
internal sealed partial class AnimationSection : IContentSection
{
    private readonly List<(YScalar key, YNode node)> clips = new();
    private readonly List<(YScalar key, YNode node)> controllers = new();
    private readonly HashSet<string> properties = new();
    private readonly List<Task> preparing = new();

    public string Key => "animations";

    public void Declare(YNode node, ContentLoadContext ctx)
    {
        if (ctx.ExpectMap(node, "animations") is not { } map) return;
        ctx.CheckKeys(map, "animations", "clips", "controllers");
        Collect(map.Get("clips"), "animations.clips", clips, ctx);
        Collect(map.Get("controllers"), "animations.controllers", controllers, ctx);
        // Working out a property (reflection and compiled accessors) is the slow part of reading
        // clips: each new one starts on the load's other threads as soon as its file is declared,
        // so it is made by the time the clips are read, which then report any problem at its place.
        var found = new HashSet<string>();
        if (map.Get("clips") is { } clipsNode) CollectProperties(clipsNode, found);
        foreach (var name in found)
            if (properties.Add(name)) preparing.Add(LoadParallelism.Start(() => AnimatedProperty.Parse(name, ctx.Catalog, out _)));
    }

    private static void Collect(YNode? node, string what, List<(YScalar, YNode)> into, ContentLoadContext ctx)
    {
        if (node is null or YScalar { IsNull: true }) return;
        if (ctx.ExpectMap(node, what) is not { } map) return;
        foreach (var (k, v) in map.Entries) into.Add((k, v));
    }

    public void Resolve(ContentLoadContext ctx)
    {
        Task.WaitAll(preparing);
        foreach (var (key, node) in clips)
            if (ReadClip(key, node, ctx) is { } clip) ctx.AddAsset(clip, key);
        foreach (var (key, node) in controllers)
            if (ReadController(key, node, ctx) is { } controller) ctx.AddAsset(controller, key);
    }

    private static void CollectProperties(YNode node, HashSet<string> into)
    {
        switch (node)
        {
            case YMap map:
                foreach (var (k, v) in map.Entries)
                {
                    if (k.Value == "property" && v is YScalar s) into.Add(s.Value);
                    else CollectProperties(v, into);
                }
                break;
            case YSeq seq:
                foreach (var item in seq.Items) CollectProperties(item, into);
                break;
        }
    }

    private static IEnumerable<YNode> Items(YNode? node, string what, ContentLoadContext ctx)
    {
        if (node is null or YScalar { IsNull: true }) return Array.Empty<YNode>();
        if (node is YSeq seq) return seq.Items;
        ctx.Errors.Add(node, $"{what} must be a list, found {node.Describe()}");
        return Array.Empty<YNode>();
    }
}
