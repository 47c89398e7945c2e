using System.Numerics;

namespace Catchfire.Platform;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, parent and children, a local transform and
/// the components attached to it. An entity that belongs to no world is a template (a prototype
/// that is only ever copied).
/// </summary>
public sealed class Entity : SceneObject
{
    private readonly List<Entity> children = new();
    private readonly List<Component> components = new();
    // The last direction Right was set to on a root, while the rotation is still the one it gave
    // (rightKnown; every other write of the rotation clears it). Declared before the transform
    // so it lies near the start of the entity, in what the frame's walks ask for ahead.
    private Vector3 rightGiven;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool activeSelf = true;
    private int layer;
    internal bool activeInHierarchy = true;
    internal bool destroyQueued;
    // Components that hear trigger hooks: the trigger hand-out passes over entities without any,
    // such as walls and bullets, without walking their components.
    internal int triggerListeners;
    // children.Count, kept here so the physics write-back need not reach into the list.
    private int childCount;
    // On a template: its copies are pooled (content's "pool: true"). On a copy of such a
    // template: its entry in the world's pool, so its destruction hands it back.
    internal bool poolCopies;
    internal PooledCopy? pooled;
    // While a root of its world: its place in the world's order of roots (see World.AddRoot).
    internal long rootStamp;
    private bool rightKnown;

    public Entity(string name = "Entity")
    {
        Name = name;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and rendering layer index (0 to 31); names live in the project's layer table.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} given to '{Name}'; layers are 0 to 31.");
            if (layer == value) return;
            var old = layer;
            layer = value;
            World?.Physics.LayerChanged(old, value);
        }
    }

    /// <summary>The world this entity lives in; null for templates.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World is null;
    public Entity? Parent { get; private set; }
    public ReadOnlyItems<Entity> Children => new(children);
    public ReadOnlyItems<Component> Components => new(components);

    /// <summary>The entity's own active flag, whatever its parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>True when the entity or its subtree has been queued for destruction this frame.</summary>
    public bool DestroyQueued => destroyQueued;

    /// <summary>Sets the own active flag; components whose effective state changes get their enable or disable hook.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        var now = value && (Parent?.activeInHierarchy ?? true);
        if (now != activeInHierarchy) PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        // Flags first for the whole subtree, hooks after, so a hook sees a consistent hierarchy.
        var world = World;
        if (world is null)
        {
            CollectActiveChange(now, null);
            return;
        }
        // The changed entities go on the world's list, after those of a change still being
        // worked through (a hook that switches another entity), and come off again at the end:
        // animation switches entities every few frames, and that allocates nothing.
        var changed = world.activeChanges;
        var start = changed.Count;
        try
        {
            CollectActiveChange(now, changed);
            if (Destroyed) return;
            var end = changed.Count;
            for (var k = start; k < end; k++)
            {
                var e = changed[k];
                for (var i = 0; i < e.components.Count; i++)
                    world.ComponentActiveChanged(e.components[i]);
            }
        }
        finally
        {
            changed.RemoveRange(start, changed.Count - start);
        }
    }

    private void CollectActiveChange(bool now, List<Entity>? changed)
    {
        activeInHierarchy = now;
        changed?.Add(this);
        foreach (var child in children)
        {
            var childNow = now && child.activeSelf;
            if (childNow != child.activeInHierarchy) child.CollectActiveChange(childNow, changed);
        }
    }

    // ---- hierarchy ---------------------------------------------------------------------------

    /// <summary>
    /// Moves the entity under a new parent (or to the root with null). With keepWorld the world
    /// transform is kept and the local one recomputed; otherwise the local transform is kept.
    /// </summary>
    public void SetParent(Entity? newParent, bool keepWorld = true)
    {
        if (newParent == Parent) return;
        for (var p = newParent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");
        if (newParent is not null && newParent.World != World)
            throw new InvalidOperationException($"'{Name}' and '{newParent.Name}' belong to different worlds.");

        var pos = Position; var rot = Rotation; var scale = LossyScale;
        if (Parent is not null) Parent.RemoveChild(this);
        else World?.RemoveRoot(this);
        Parent = newParent;
        if (newParent is not null) newParent.AddChild(this);
        else World?.AddRoot(this);

        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        World?.Physics.HierarchyChanged(this);
        var now = activeSelf && (newParent?.activeInHierarchy ?? true);
        if (now != activeInHierarchy) PropagateActive(now);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void AttachChildUnchecked(Entity child)
    {
        child.Parent = this;
        AddChild(child);
    }

    internal void DetachFromParentUnchecked()
    {
        Parent?.RemoveChild(this);
        Parent = null;
    }

    private void AddChild(Entity child)
    {
        children.Add(child);
        childCount = children.Count;
    }

    private void RemoveChild(Entity child)
    {
        children.RemoveReference(child);
        childCount = children.Count;
    }

    /// <summary>
    /// Finds a descendant by name: a plain name looks at direct children only; "a/b/c" walks a path.
    /// Returns null when nothing matches.
    /// </summary>
    public Entity? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Entity? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Entity? FindChild(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>This entity and all its descendants, parents before children.</summary>
    public IEnumerable<Entity> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components --------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The first component of type T on this entity or a descendant (parents first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first component of type T on this entity or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e is not null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Attaches a new component. On a live entity its creation hook runs at once, then its enable
    /// hook if the entity is active.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponentUnchecked(Component c)
    {
        c.Entity = this;
        components.Add(c);
        if (c.hearsTriggers) triggerListeners++;
    }

    private void AttachComponent(Component c)
    {
        if (Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed entity '{Name}'.");
        World?.RefuseGameComponent(c.GetType(), Name);
        AttachComponentUnchecked(c);
        World?.ComponentCreated(c);
    }

    // ---- transform ---------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { Guard.Finite(value, Name, "position"); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); rightKnown = false; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { Guard.Finite(value, Name, "scale"); localScale = value; MarkDirty(); }
    }

    /// <summary>The local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            Guard.Finite(value, Name, "position");
            if (Parent is null) localPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                localPosition = Vector3.Transform(value, inv);
            }
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = Parent is null ? q : Quaternion.Concatenate(q, Quaternion.Inverse(Parent.Rotation));
            rightKnown = false;
            MarkDirty();
        }
    }

    /// <summary>The product of the scales down the hierarchy (ignores the skew that rotation can add).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="Rotations"/> for the order).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>
    /// The world direction of the local +x axis. Setting it turns the entity by the shortest arc
    /// from +x onto the given direction (a half turn about z for −x).
    /// </summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set
        {
            // Bullets set their direction every frame, nearly always the one they had: a root
            // still turned exactly as the same value turned it last time would get the very same
            // bits again, so it keeps them (and the physics is not told of a turn that did not happen).
            if (rightKnown && Parent is null && SameBits(value, rightGiven)) return;
            Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
            rightKnown = Parent is null;
            rightGiven = value;
        }
    }

    // Bit for bit: 0 and -0 are equal numbers but may turn out different rotations.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Moves the entity by a world-space offset.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    private void MarkDirty()
    {
        // Before the early return: physics queries must learn of every move, even of an entity
        // whose matrix nobody has read since its last move.
        World?.Physics.TransformChanged(layer);
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>
    /// The physics step writes a body's new world x and y back (z kept). The step checked the
    /// value and accounts for its own moves, so this skips the finite check and the physics
    /// notice that a move from a behaviour needs; matrices below are still marked stale.
    /// </summary>
    internal void SetPositionFromPhysics(Vector2 xy)
    {
        if (Parent is not null || childCount > 0)
        {
            Position = new Vector3(xy, Position.Z);
            return;
        }
        localPosition = new Vector3(xy, localPosition.Z);
        worldDirty = true;
    }

    /// <summary>An unscaled root without children: its world x and y are its own, and a shape at its origin keeps its size whichever way it is turned.</summary>
    internal bool IsUnscaledLeafRoot => Parent is null && childCount == 0 && localScale == Vector3.One;

    /// <summary>The physics step's move of a <see cref="IsUnscaledLeafRoot"/> entity: x and y written, z kept.</summary>
    internal void SetRootXY(Vector2 xy)
    {
        localPosition.X = xy.X;
        localPosition.Y = xy.Y;
        worldDirty = true;
    }

    internal void CopyTransformFrom(Entity source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        rightKnown = false;
        localScale = source.localScale;
        activeSelf = source.activeSelf;
        worldDirty = true;
    }

    /// <summary>A reused copy takes its source's name, tag, layer, transform and active flag, and lives again.</summary>
    internal void ResetFrom(Entity source)
    {
        Name = source.Name;
        Tag = source.Tag;
        // The field, not the property: the copy is out of physics until its colliders are enabled again.
        layer = source.layer;
        CopyTransformFrom(source);
        destroyQueued = false;
        Destroyed = false;
    }

    internal void SetActiveSelfUnchecked(bool value) => activeSelf = value;

    internal void RecomputeActiveUnchecked() =>
        activeInHierarchy = activeSelf && (Parent?.activeInHierarchy ?? true);

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
