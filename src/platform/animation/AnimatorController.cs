namespace Catchfire.Platform.Animation;

/// <summary>
/// A state machine loaded from content, shared by every animator that uses it: parameters with
/// their starting values, states that play clips, transitions on conditions and exit times
/// (any-state transitions first), and the union of the properties its clips animate.
/// </summary>
public sealed class AnimatorController : Asset
{
    internal ControllerParameter[] parameters = Array.Empty<ControllerParameter>();
    internal readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    internal ControllerState[] states = Array.Empty<ControllerState>();
    internal int defaultState;
    internal ControllerTransition[] anyState = Array.Empty<ControllerTransition>();
    internal ControllerBinding[] bindings = Array.Empty<ControllerBinding>();

    /// <summary>Every state's clip events, each state's from its <see cref="ControllerState.EventBase"/>.</summary>
    internal ClipEvent[] events = Array.Empty<ClipEvent>();

    /// <summary>Float channels of all bindings together.</summary>
    internal int channels;

    /// <summary>
    /// On entering a state, properties that other states animate but its clip does not go back to
    /// the values they had when the animator bound them (so a flash ends white, not mid-red).
    /// </summary>
    public bool RestoreDefaults { get; internal set; } = true;

    public IEnumerable<string> StateNames => states.Select(s => s.Name);
    public IEnumerable<string> ParameterNames => parameters.Select(p => p.Name);
    public string DefaultState => states[defaultState].Name;

    /// <summary>The type of a parameter, or null when the controller has none of that name.</summary>
    public AnimatorParameterType? ParameterType(string name) =>
        parameterIndex.TryGetValue(name, out var i) ? parameters[i].Type : null;

    /// <summary>
    /// Works out the bindings from the states' clips: one per distinct path and property, with
    /// each state's curve-to-binding map, the bindings it leaves alone and its events' place.
    /// </summary>
    internal void Link()
    {
        var list = new List<ControllerBinding>();
        var byKey = new Dictionary<(string, AnimatedProperty), int>();
        var offset = 0;
        foreach (var s in states)
        {
            if (s.Clip is null) continue;
            foreach (var c in s.Clip.curves)
            {
                if (byKey.ContainsKey((c.Path, c.Property))) continue;
                byKey[(c.Path, c.Property)] = list.Count;
                list.Add(new ControllerBinding(c.Path, c.Property, offset, $"clip '{s.Clip.name}' at {c.Origin}"));
                offset += c.Property.Channels;
            }
        }
        bindings = list.ToArray();
        channels = offset;

        var allEvents = new List<ClipEvent>();
        foreach (var s in states)
        {
            var curves = s.Clip?.curves ?? Array.Empty<ClipCurve>();
            s.CurveBindings = curves.Select(c => byKey[(c.Path, c.Property)]).ToArray();
            s.Unanimated = Enumerable.Range(0, bindings.Length).Where(b => Array.IndexOf(s.CurveBindings, b) < 0).ToArray();
            s.EventBase = allEvents.Count;
            if (s.Clip is not null) allEvents.AddRange(s.Clip.events);
        }
        events = allEvents.ToArray();
    }

    /// <summary>
    /// The entity a path names from the animator's entity ("" is the entity itself); null when
    /// absent. Children queued for destruction are passed over, so a replacement copied in under
    /// the same name this frame is the one found.
    /// </summary>
    internal static Entity? Resolve(Entity root, string path)
    {
        if (path.Length == 0) return root;
        var current = root;
        // Walked over the path's own characters: a reused copy binds its animator again, and that allocates nothing.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Entity? next = null;
            foreach (var child in current.Children)
                if (part.SequenceEqual(child.Name) && !child.DestroyQueued && !child.Destroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// What in an entity tree does not fit this controller: paths that find no entity, entities
    /// without the animated component or the component an event calls. Paths under one of the
    /// optional paths may be missing (children the game adds later, then rebinds).
    /// </summary>
    internal List<string> Check(Entity root, IReadOnlyList<string> optionalPaths)
    {
        bool Under(string path, string o) => path == o || path.StartsWith(o + "/", StringComparison.Ordinal);
        bool Optional(string path) => optionalPaths.Any(o => Under(path, o));

        // What each path needs: the properties and operations that use it, grouped so that one
        // missing child or component gives one message.
        var uses = new List<(string path, Type? type, string use)>();
        foreach (var b in bindings) uses.Add((b.Path, b.Property.ComponentType, $"{b.Property} ({b.Origin})"));
        foreach (var ev in events.Distinct()) uses.Add((ev.Path, ev.ComponentType, $"event {ev} ({ev.Origin})"));

        var problems = new List<string>();
        foreach (var group in uses.GroupBy(u => u.path))
        {
            var e = Resolve(root, group.Key);
            if (e is null)
            {
                if (!Optional(group.Key)) problems.Add($"{Missing(root, group.Key)}; needed by {string.Join(", ", group.Select(u => u.use))}");
                continue;
            }
            foreach (var byType in group.Where(u => u.type is not null).GroupBy(u => u.type!))
                if (e.GetComponent(byType.Key) is null)
                    problems.Add($"'{e.Name}' has no {byType.Key.Name}; needed by {string.Join(", ", byType.Select(u => u.use))}");
        }
        foreach (var o in optionalPaths)
            if (!uses.Any(u => Under(u.path, o)))
                problems.Add($"optional path '{o}' is not animated by controller '{name}'");
        return problems;
    }

    private static string Missing(Entity root, string path)
    {
        var current = root;
        foreach (var part in path.Split('/'))
        {
            var next = current.FindChild(part);
            if (next is null) return $"'{current.Name}' has no child '{part}'";
            current = next;
        }
        return $"no entity at '{path}'";
    }
}
