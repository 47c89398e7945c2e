using System.Runtime.CompilerServices;
using Catchfire.Platform.Content;

namespace Catchfire.Platform.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its entity. Each frame, after the physics steps and
/// on real frame time (so an animation can drive the game's own time factor back from 0):
/// <list type="number">
/// <item>the first transition that is ready fires (any-state transitions first, then the current
/// state's, in content order; at most one per frame), consuming the triggers it tests;</item>
/// <item>the state's time advances by frame time × state speed × its speed parameter (if bound) × <see cref="speed"/>;</item>
/// <item>the clip's curves write their values;</item>
/// <item>events whose times were passed call their operations, in time order.</item>
/// </list>
/// Curve targets are found by path from this entity when it is first enabled and again on
/// <see cref="Rebind"/>. Setting or reading a parameter the controller does not have (or with
/// another type) does nothing, returns the type's zero and logs one warning line per controller,
/// parameter and operation.
/// </summary>
public sealed class Animator : Component, IContentValidation
{
    /// <summary>The state machine to run; none plays nothing.</summary>
    public AnimatorController? controller;

    /// <summary>Multiplies the speed of every state (negative plays backwards).</summary>
    public float speed = 1;

    /// <summary>
    /// Paths (from this entity) that the controller animates but that content need not contain:
    /// children the game copies in later, followed by <see cref="Rebind"/>. Missing ones are skipped.
    /// </summary>
    public List<string> optionalPaths = new();

    private AnimatorController? built;
    // Sized to the controller when it is first used; a reused copy keeps them, and they are
    // emptied again then (see EnsureBuilt), so it allocates nothing for them.
    [KeptOnReuse] private float[] floats = Array.Empty<float>();
    [KeptOnReuse] private int[] ints = Array.Empty<int>();
    [KeptOnReuse] private Target[] targets = Array.Empty<Target>();
    [KeptOnReuse] private float[] defaults = Array.Empty<float>();
    [KeptOnReuse] private SceneEventCall?[] calls = Array.Empty<SceneEventCall?>();
    private bool bound;
    private int state = -1;
    private float time;
    private float played;
    private bool fresh;
    internal int slot = -1;

    /// <summary>The current state's name; null before the first frame or without a controller.</summary>
    public string? CurrentState => state >= 0 && built is not null ? built.states[state].Name : null;

    /// <summary>Seconds into the current state's clip (wrapped for looping clips).</summary>
    public float StateTime => time;

    /// <summary>How many lengths of its clip the current state has played (infinity for a state without a clip or of length 0).</summary>
    public float NormalizedTime
    {
        get
        {
            var length = state >= 0 && built is not null ? built.states[state].Clip?.Length ?? 0 : 0;
            return length > 0 ? played / length : float.PositiveInfinity;
        }
    }

    /// <summary>True when the current state has this name.</summary>
    public bool IsInState(string name) => CurrentState == name;

    // ---- parameters --------------------------------------------------------------------------

    /// <summary>Sets a float parameter; transitions and speeds see it from this frame's animation step on.</summary>
    public void SetFloat(string name, float value)
    {
        var i = Index(name, AnimatorParameterType.Float, nameof(SetFloat));
        if (i >= 0) floats[i] = value;
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value)
    {
        var i = Index(name, AnimatorParameterType.Int, nameof(SetInteger));
        if (i >= 0) ints[i] = value;
    }

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value)
    {
        var i = Index(name, AnimatorParameterType.Bool, nameof(SetBool));
        if (i >= 0) ints[i] = value ? 1 : 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger, nameof(SetTrigger));
        if (i < 0) return;
        ints[i] = 1;
        Entity?.World?.Animation.NoteTrigger(this, name);
    }

    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger, nameof(ResetTrigger));
        if (i >= 0) ints[i] = 0;
    }

    /// <summary>A float parameter's value (0 when the controller has no such float).</summary>
    public float GetFloat(string name)
    {
        var i = Index(name, AnimatorParameterType.Float, nameof(GetFloat));
        return i >= 0 ? floats[i] : 0;
    }

    /// <summary>An int parameter's value (0 when the controller has no such int).</summary>
    public int GetInteger(string name)
    {
        var i = Index(name, AnimatorParameterType.Int, nameof(GetInteger));
        return i >= 0 ? ints[i] : 0;
    }

    /// <summary>A bool parameter's value (false when the controller has no such bool).</summary>
    public bool GetBool(string name)
    {
        var i = Index(name, AnimatorParameterType.Bool, nameof(GetBool));
        return i >= 0 && ints[i] != 0;
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger, nameof(IsTriggerSet));
        return i >= 0 && ints[i] != 0;
    }

    /// <summary>
    /// The controller's parameters with their current values, in content order: a float's in
    /// floatValue, the others' in intValue (bools and set triggers as 1); nothing before the
    /// controller is first used. Reading changes nothing.
    /// </summary>
    internal IEnumerable<(string name, AnimatorParameterType type, float floatValue, int intValue)> ParameterValues()
    {
        if (built is null || !ReferenceEquals(built, controller)) yield break;
        for (var i = 0; i < built.parameters.Length; i++)
        {
            var p = built.parameters[i];
            yield return (p.Name, p.Type, floats[i], ints[i]);
        }
    }

    private int Index(string name, AnimatorParameterType type, string operation)
    {
        EnsureBuilt();
        if (built is null) { Warn(name, operation, type); return -1; }
        if (!built.parameterIndex.TryGetValue(name, out var i) || built.parameters[i].Type != type)
        {
            Warn(name, operation, type);
            return -1;
        }
        return i;
    }

    // Warns once per controller, parameter and operation; the message is built only then, so a
    // behaviour that sets a missing parameter every frame costs a lookup and no allocation.
    private void Warn(string parameter, string operation, AnimatorParameterType wanted)
    {
        var system = Entity?.World?.Animation;
        if (system is null || !system.FirstWarning(built, parameter, operation)) return;
        string problem;
        if (built is null) problem = "has no controller";
        else if (built.ParameterType(parameter) is { } actual)
            problem = $"has parameter '{parameter}' as {Describe(actual)}, not {Describe(wanted)} (controller '{built.name}')";
        else problem = $"has no parameter '{parameter}' (controller '{built.name}': {string.Join(", ", built.ParameterNames)})";
        system.Warn($"warning: {operation}(\"{parameter}\") on '{Entity}' is ignored: the animator {problem}");
    }

    private static string Describe(AnimatorParameterType t) => t switch
    {
        AnimatorParameterType.Float => "a float",
        AnimatorParameterType.Int => "an int",
        AnimatorParameterType.Bool => "a bool",
        _ => "a trigger",
    };

    // ---- binding -----------------------------------------------------------------------------

    /// <summary>
    /// Finds every curve's and event's target again by path, for children added or replaced since
    /// the animator was enabled. New targets' current values become the values restored on state
    /// entry. The state, its time and the parameters are kept.
    /// </summary>
    public void Rebind()
    {
        EnsureBuilt();
        if (built is not null) Bind(built);
    }

    // Checked for every animator every frame: the check stays in the caller, the rebuild out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void EnsureBuilt()
    {
        if (!ReferenceEquals(built, controller)) Build();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Build()
    {
        built = controller;
        bound = false;
        state = -1;
        time = played = 0;
        var c = controller;
        if (c is null) return;
        floats = Emptied(floats, c.parameters.Length);
        ints = Emptied(ints, c.parameters.Length);
        for (var i = 0; i < c.parameters.Length; i++)
        {
            floats[i] = c.parameters[i].DefaultFloat;
            ints[i] = c.parameters[i].DefaultInt;
        }
        targets = Emptied(targets, c.bindings.Length);
        defaults = Emptied(defaults, c.channels);
        calls = Emptied(calls, c.events.Length);
    }

    // An array of the length, as a new one would be: the old one cleared when it fits.
    private static T[] Emptied<T>(T[] old, int length)
    {
        if (old.Length != length) return length == 0 ? Array.Empty<T>() : new T[length];
        Array.Clear(old);
        return old;
    }

    private void Bind(AnimatorController c)
    {
        var root = Entity;
        for (var b = 0; b < c.bindings.Length; b++)
        {
            var binding = c.bindings[b];
            var e = AnimatorController.Resolve(root, binding.Path);
            object? target = null;
            SceneObject? owner = null;
            if (e is not null)
            {
                switch (binding.Property.Target)
                {
                    case TargetKind.Entity: target = owner = e; break;
                    case TargetKind.Component: target = owner = e.GetComponent(binding.Property.ComponentType!); break;
                    default: target = Hint(e, b); owner = e; break;
                }
            }
            if (target is not null && !ReferenceEquals(target, targets[b].value)) binding.Property.Read(target, defaults, binding.Offset);
            targets[b] = new Target(target, owner);
        }
        for (var j = 0; j < c.events.Length; j++)
        {
            var ev = c.events[j];
            var component = AnimatorController.Resolve(root, ev.Path)?.GetComponent(ev.ComponentType);
            if (component is null) calls[j] = null;
            else if (!ReferenceEquals(calls[j]?.target, component)) calls[j] = new SceneEventCall(component, ev.Method, ev.Argument);
        }
        bound = true;
    }

    // One hint per entity, shared by the rotation axes this animator drives on it.
    private EulerHint Hint(Entity e, int upTo)
    {
        if (targets[upTo].value is EulerHint own && own.Entity == e) return own;
        for (var i = 0; i < targets.Length; i++)
            if (i != upTo && targets[i].value is EulerHint h && h.Entity == e) return h;
        return new EulerHint(e);
    }

    protected override void OnEnable()
    {
        World.Animation.Add(this);
        EnsureBuilt();
        if (!bound && built is not null) Bind(built);
    }

    protected override void OnDisable() => World.Animation.Remove(this);

    // ---- the frame ---------------------------------------------------------------------------

    // What Advance reads besides the animator, for the animation pass to ask for ahead.
    internal void PrefetchState() => Prefetch.Object(targets);

    // The system lends the buffer a curve's value passes through on its way to the target.
    internal void Advance(float dt, AnimationSystem system)
    {
        EnsureBuilt();
        var c = built;
        if (c is null || c.states.Length == 0) return;
        if (!bound) Bind(c);
        if (state < 0) Enter(c, c.defaultState, restore: false);
        TryTransition(c);
        Play(c, dt, system.Buffer(c.channels));
    }

    private void TryTransition(AnimatorController c)
    {
        foreach (var t in c.anyState)
        {
            if (t.Target == state && !t.ToSelf) continue;
            if (Ready(t)) { Fire(c, t); return; }
        }
        foreach (var t in c.states[state].Transitions)
            if (Ready(t)) { Fire(c, t); return; }
    }

    private bool Ready(ControllerTransition t)
    {
        // A hair of tolerance: frame times summed in floats land just short of whole lengths.
        if (t.HasExitTime && NormalizedTime + 1e-4f < t.ExitTime) return false;
        foreach (var cond in t.Conditions)
            if (!cond.Holds(floats, ints)) return false;
        return true;
    }

    private void Fire(AnimatorController c, ControllerTransition t)
    {
        foreach (var cond in t.Conditions)
            if (cond.Type == AnimatorParameterType.Trigger) ints[cond.Parameter] = 0;
        Enter(c, t.Target, restore: c.RestoreDefaults);
    }

    private void Enter(AnimatorController c, int index, bool restore)
    {
        state = index;
        time = played = 0;
        fresh = true;
        if (!restore) return;
        foreach (var b in c.states[index].Unanimated)
        {
            var (target, owner) = targets[b];
            if (target is null || owner!.Destroyed) continue;
            c.bindings[b].Property.Write(target, defaults, c.bindings[b].Offset);
        }
    }

    private void Play(AnimatorController c, float dt, float[] buffer)
    {
        var s = c.states[state];
        var rate = s.Speed * speed * (s.SpeedParameter >= 0 ? floats[s.SpeedParameter] : 1f);
        var delta = rate * dt;
        played += MathF.Abs(delta);
        var clip = s.Clip;
        if (clip is null) { fresh = false; return; }

        var prev = time;
        var length = clip.Length;
        float reached;
        if (clip.Loop)
        {
            reached = prev + delta;
            time = reached - MathF.Floor(reached / length) * length;
            if (time >= length || time < 0) time = 0; // float rounding at the wrap
        }
        else reached = time = Math.Clamp(prev + delta, 0, length);

        var curves = clip.curves;
        for (var i = 0; i < curves.Length; i++)
        {
            var b = s.CurveBindings[i];
            var (target, owner) = targets[b];
            if (target is null || owner!.Destroyed) continue;
            var binding = c.bindings[b];
            curves[i].Sample(time, buffer, binding.Offset);
            binding.Property.Write(target, buffer, binding.Offset);
        }

        if (clip.events.Length > 0) FireEvents(c, s, clip, prev, reached);
        fresh = false;
    }

    // A huge speed must not stall the frame: events of at most this many passes fire per frame.
    private const int MaxPassesPerFrame = 64;

    // Events between the previous and the reached time (unwrapped: a looping clip repeats its
    // events every length). The start of a freshly entered state counts as passed.
    private void FireEvents(AnimatorController c, ControllerState s, AnimationClip clip, float prev, float reached)
    {
        var events = clip.events;
        var length = clip.Length;
        var first = fresh;
        if (reached >= prev)
        {
            var passes = clip.Loop ? Math.Min((int)MathF.Floor(reached / length), MaxPassesPerFrame) : 0;
            for (var k = 0; k <= passes; k++)
                for (var j = 0; j < events.Length; j++)
                {
                    var t = k * length + events[j].Time;
                    if (t > reached) break;
                    if ((t > prev || (first && t == prev)) && !Call(c, s.EventBase + j)) return;
                }
        }
        else
        {
            var passes = clip.Loop ? Math.Min(-(int)MathF.Floor(reached / length), MaxPassesPerFrame) : 0;
            for (var k = 0; k <= passes; k++)
                for (var j = events.Length - 1; j >= 0; j--)
                {
                    var t = events[j].Time - k * length;
                    if (t < reached) break;
                    if ((t < prev || (first && t == prev)) && !Call(c, s.EventBase + j)) return;
                }
        }
    }

    // Calls one event; false when the call left this animator unable to go on this frame.
    private bool Call(AnimatorController c, int index)
    {
        calls[index]?.Invoke();
        return ReferenceEquals(built, c) && !Destroyed && IsActiveAndEnabled;
    }

    // ---- content -----------------------------------------------------------------------------

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (controller is null)
        {
            if (optionalPaths.Count > 0) ctx.Error(nameof(optionalPaths), $"Animator on '{Entity}': optional paths need a controller");
            return;
        }
        foreach (var problem in controller.Check(Entity, optionalPaths))
            ctx.Error(nameof(controller), $"Animator on '{Entity}', controller '{controller.name}': {problem}");
    }

    // A curve's target (an entity, a component, or the rotation hint of an entity) and the
    // scene object whose destruction ends the curve's writes.
    private readonly record struct Target(object? value, SceneObject? owner);
}
