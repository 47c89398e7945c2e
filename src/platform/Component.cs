using System.Numerics;

namespace Catchfire.Platform;

/// <summary>
/// Anything attached to an entity. Public fields are the values that content sets; copies of a
/// template copy them (remapping references into the template to the copy).
///
/// Lifecycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is created (inside the copy call), whether or not its entity is active.</item>
/// <item><see cref="OnEnable"/>: whenever it becomes enabled on an active entity (also inside the copy call, after every Awake of the copy).</item>
/// <item><see cref="Start"/>: once, at the start of the first frame in which it is active and enabled, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> each frame, then <see cref="FixedUpdate"/> each physics step, then the trigger hooks after each step.</item>
/// <item><see cref="OnDisable"/>: when it stops being active and enabled (also just before destruction).</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which its entity was destroyed.</item>
/// </list>
/// Hooks run only while the entity is active in the hierarchy and the component is enabled
/// (Awake and OnDestroy excepted).
/// </summary>
public abstract class Component : SceneObject
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledNotified;
    internal bool startQueued;
    internal int updateSlot = -1;
    // Its per-frame step is on the world's list of those that run first (see RunsFirstAttribute).
    internal bool runsFirst;
    internal int fixedSlot = -1;
    // Set by behaviours whose type overrides a trigger hook; the trigger hand-out passes over the rest.
    internal bool hearsTriggers;

    /// <summary>Grows with every component a world creates or copies; renderers with the same order draw in this order.</summary>
    public long CreationOrder { get; internal set; }

    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity { get; internal set; } = null!;

    /// <summary>The world of the entity; throws for components of templates.</summary>
    public World World => Entity.World ?? throw new InvalidOperationException($"'{Entity.Name}' is a template, not part of a world.");

    /// <summary>The component's own switch, apart from its entity's active flag.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Entity?.World is not null && !Destroyed) Entity.World.ComponentActiveChanged(this);
        }
    }

    /// <summary>Enabled and on an entity that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Entity is not null && Entity.ActiveInHierarchy;

    internal void SetEnabledUnchecked(bool value) => enabled = value;

    /// <summary>A reused copy's component takes its template's enabled flag and starts its life again: no hook has run.</summary>
    internal void ResetForReuse(bool enabledInTemplate)
    {
        enabled = enabledInTemplate;
        awoken = started = enabledNotified = startQueued = runsFirst = false;
        updateSlot = fixedSlot = -1;
        Destroyed = false;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The world calls the hooks through these, so overrides can stay protected in any assembly.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();

    // ---- conveniences for behaviours -------------------------------------------------------

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    public Vector3 Position
    {
        get => Entity.Position;
        set => Entity.Position = value;
    }

    /// <summary>Copies a template at a position and rotation; see <see cref="World.Copy(Entity, Vector3, Quaternion)"/>.</summary>
    protected Entity Copy(Entity template, Vector3 position, Quaternion rotation) => World.Copy(template, position, rotation);

    /// <summary>Copies a template at its own position and rotation.</summary>
    protected Entity Copy(Entity template) => World.Copy(template);

    /// <summary>Copies a template as a child of a parent, keeping the template's local transform.</summary>
    protected Entity Copy(Entity template, Entity parent) => World.Copy(template, parent);

    /// <summary>Queues an entity for destruction at the end of the frame.</summary>
    protected void Destroy(Entity? entity) => World.Destroy(entity);

    public override string ToString() => $"{GetType().Name} on {Entity}";
}
