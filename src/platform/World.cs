using System.Numerics;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Physics;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Platform;

/// <summary>
/// Owns a scene and runs its frames on one thread. A frame (<see cref="Step"/>):
/// <list type="number">
/// <item>takes the frame time (clamped) and the input snapshot; runs the work other threads posted
/// (<see cref="MainThread"/>); screen-space buttons see the input;</item>
/// <item>first-frame hooks of behaviours that have not started, then every per-frame hook: first those
/// of types marked <see cref="RunsFirstAttribute"/> (those that set what others read in the same frame), then
/// the others, each group in creation order (a scene's entities in order, an entity's components before
/// its children's; copies in the order they were made);</item>
/// <item>fixed 50 Hz physics steps from the accumulated frame time: physics-step hooks, the physics step, trigger hooks;</item>
/// <item>animation controllers advance on real frame time;</item>
/// <item>anchored screen-space entities settle on their anchors;</item>
/// <item>queued destructions take effect.</item>
/// </list>
/// Creating a world resets the class-wide state of the game's behaviours.
/// </summary>
public sealed class World
{
    private readonly List<Entity> roots = new();
    // Each root's stamp of arrival, in the roots' order (rising, as roots only join at the end):
    // a leaving root is found by a binary search, never by reading thousands of bullets.
    private readonly List<long> rootStamps = new();
    private long nextRootStamp;
    private readonly List<Component?> updateList = new();
    private readonly List<Component> firstUpdateList = new();
    private readonly List<Component?> fixedList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Entity> destroyQueue = new();
    private readonly List<Entity> destroyScratch = new();
    private readonly InputSnapshot noInput = new();
    private readonly List<Camera> cameras = new();
    // Entities whose active flag in the hierarchy just changed, their hooks still to run (see Entity.SetActive).
    internal readonly List<Entity> activeChanges = new();
    private readonly Dictionary<Entity, TemplatePool> pools = new();
    private readonly CopyContext reuseContext = new();
    private int updateHoles, fixedHoles;
    // Roots destroyed in this end-of-frame pass: they leave the list together at its end.
    private readonly List<Entity> droppedRoots = new();
    private readonly List<int> dropScratch = new();
    private long createdComponents;
    private bool inFrame;

    /// <param name="prefs">The preference store the game reads and writes; a fresh in-memory one when null.
    /// It is set before any behaviour is created, so creation hooks can read saved values.</param>
    /// <param name="ads">The advertising service the game asks for rewarded videos; one that has no ads when null.</param>
    public World(int seed = 0, ContentLibrary? content = null, IReadOnlyDictionary<string, string>? options = null, IPreferenceStore? prefs = null, IAdService? ads = null)
        : this(content, options, prefs, seed, overlay: false, ads) { }

    private World(ContentLibrary? content, IReadOnlyDictionary<string, string>? options, IPreferenceStore? prefs, int seed, bool overlay, IAdService? ads = null)
    {
        Ads = ads ?? new UnavailableAdService();
        IsOverlay = overlay;
        if (!overlay) ClassState.ResetAll();
        Content = content;
        Options = options ?? new Dictionary<string, string>();
        Prefs = prefs ?? new MemoryPreferenceStore();
        Social = new LoggedSocialService(Log);
        Layers = content?.Layers ?? LayerTable.Default;
        Random = new GameRandom(seed);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Ui = new UiSystem(this);
    }

    /// <summary>
    /// A world for the program's own screens over the game (a pause menu): made of the engine's
    /// components only (panels, controls, labels, sprites), so making it leaves the game's
    /// class-wide state alone and the game's world runs on untouched. Copying a game behaviour
    /// into it throws.
    /// </summary>
    public static World Overlay(ContentLibrary? content = null) => new(content, null, null, 0, overlay: true);

    /// <summary>True for a world made by <see cref="Overlay"/>.</summary>
    public bool IsOverlay { get; }

    public WorldTime Time { get; } = new();

    /// <summary>Launch settings (from the command line) that behaviours may read, such as "platform".</summary>
    public IReadOnlyDictionary<string, string> Options { get; }
    public GameRandom Random { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public UiSystem Ui { get; }
    public AudioQueue Audio { get; } = new();
    public DebugLog Log { get; } = new();
    public LayerTable Layers { get; }

    /// <summary>Where the game's share and ranking buttons send their requests; by default lines of <see cref="Log"/>.</summary>
    public ISocialService Social { get; set; }

    /// <summary>The preference store (saved progress and settings), given by whoever made the world.</summary>
    public IPreferenceStore Prefs { get; }
    public ContentLibrary? Content { get; }

    /// <summary>The advertising service, given by whoever made the world. Its completions may come from any thread: hand them over through <see cref="MainThread"/>.</summary>
    public IAdService Ads { get; }

    /// <summary>Work other threads hand to this world; it runs at the start of the next frame, before any behaviour's step.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The input of the current frame; empty until the first frame.</summary>
    public InputSnapshot Input { get; private set; } = InputSnapshot.Empty;

    /// <summary>The root entities in order of creation (while destructions take effect at the end of a frame, also the roots destroyed so far in that pass).</summary>
    public IReadOnlyList<Entity> Roots => roots;

    /// <summary>The camera that draws the world: the first enabled camera on an active entity tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Entity.Tag == "MainCamera") return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>Every camera of this world, in order of creation.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    internal void AddCamera(Camera c) => cameras.Add(c);
    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    /// <summary>Components made so far, by scenes, copies and additions alike.</summary>
    internal long ComponentsCreated => createdComponents;

    /// <summary>
    /// Whether copies of templates marked to pool (content's "pool: true") are handed back on
    /// destruction and reused by the next copies; on by default. A reused copy is put back to
    /// its template's values and its hooks run as for a fresh one, so turning this off changes
    /// nothing but the work and memory a copy costs (tests compare both ways).
    /// </summary>
    public bool Pooling { get; set; } = true;

    /// <summary>Copies handed out from pools so far.</summary>
    internal long ReusedCopies { get; private set; }

    /// <summary>Copies made anew so far (of templates that do not pool, of live entities, and when a pool has none ready); scenes not counted.</summary>
    internal long FreshCopies { get; private set; }

    /// <summary>Number of live entities (templates not counted).</summary>
    public int EntityCount { get; private set; }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame with the given frame time (seconds, clamped to 0.1) and input.</summary>
    public void Step(float frameTime, InputSnapshot? input = null)
    {
        if (inFrame) throw new InvalidOperationException("World.Step called from inside a frame.");
        // An overlay shares none of the game's class-wide state, so it needs no turn at it.
        if (!IsOverlay) ClassState.EnterFrame();
        inFrame = true;
        try
        {
            var dt = WorldTime.Clamp(frameTime);
            Time.DeltaTime = dt;
            // A frame without input gets a blank of this world's: buttons write the keys they hold
            // into the frame's snapshot, and the shared empty one must stay empty.
            if (input is null) noInput.CopyFrom(InputSnapshot.Empty);
            Input = input ?? noInput;
            Audio.Clear(); // sounds the host did not take last frame are dropped, not stacked up

            MainThread.Drain();
            Ui.Process(Input);
            RunStarts();
            for (int i = 0, n = firstUpdateList.Count; i < n; i++)
            {
                var c = firstUpdateList[i];
                if (c.started && c.IsActiveAndEnabled && !c.Destroyed) c.RunUpdate();
            }
            for (int i = 0, n = updateList.Count; i < n; i++)
            {
                Prefetch.Ahead(updateList, i, n);
                var c = updateList[i];
                if (c is not null && c.started && c.IsActiveAndEnabled && !c.Destroyed) c.RunUpdate();
            }

            Time.accumulator += dt;
            var steps = 0;
            var step = Time.FixedDeltaTime;
            // The small epsilon keeps 0.02 + 0.02 + ... from falling a hair short of a whole step.
            while (Time.accumulator >= step - 1e-7 && steps < Time.MaxStepsPerFrame)
            {
                for (int i = 0, n = fixedList.Count; i < n; i++)
                {
                    Prefetch.Ahead(fixedList, i, n);
                    var c = fixedList[i];
                    if (c is not null && c.started && c.IsActiveAndEnabled && !c.Destroyed) c.RunFixedUpdate();
                }
                Physics.Step(step);
                Physics.DispatchTriggers();
                Time.accumulator -= step;
                Time.StepCount++;
                steps++;
            }
            if (steps == Time.MaxStepsPerFrame && Time.accumulator >= step) Time.accumulator = 0;
            if (Time.accumulator < 0) Time.accumulator = 0;
            Time.StepsThisFrame = steps;

            Animation.Advance(dt);
            Ui.Settle();
            FlushDestroyed();
            Time.Time += dt;
            Time.FrameCount++;
        }
        finally
        {
            inFrame = false;
            if (!IsOverlay) ClassState.ExitFrame();
        }
    }

    private void RunStarts()
    {
        // Index loop: a Start may copy templates whose behaviours then start in this same frame.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.startQueued = false;
            if (c.started || c.Destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again on its next enable
            c.started = true;
            c.RunStart();
        }
        pendingStart.Clear();
    }

    // ---- creation ----------------------------------------------------------------------------

    /// <summary>Creates an empty live entity, at the root or under a parent.</summary>
    public Entity CreateEntity(string name, Entity? parent = null)
    {
        var e = new Entity(name) { World = this };
        EntityCount++;
        if (parent is null) AddRoot(e);
        else
        {
            if (parent.World != this) throw new InvalidOperationException($"Parent '{parent.Name}' belongs to another world.");
            parent.AttachChildUnchecked(e);
            e.RecomputeActiveUnchecked();
        }
        return e;
    }

    /// <summary>
    /// Copies a template (or a live entity) at a world position and rotation. References inside
    /// the copied tree point to the copy; references outside it are kept. Creation and enable
    /// hooks of the copy have run when this returns.
    /// </summary>
    public Entity Copy(Entity template, Vector3 position, Quaternion rotation)
    {
        var root = MakeCopy(template, null, out var objects);
        root.LocalPosition = position;
        root.LocalRotation = rotation;
        Activate(objects);
        return root;
    }

    /// <summary>Copies a template at its own position and rotation.</summary>
    public Entity Copy(Entity template)
    {
        var root = MakeCopy(template, null, out var objects);
        Activate(objects);
        return root;
    }

    /// <summary>Copies a template as a child of a parent, keeping the template's local transform.</summary>
    public Entity Copy(Entity template, Entity parent)
    {
        if (parent.World != this) throw new InvalidOperationException($"Parent '{parent.Name}' belongs to another world.");
        var root = MakeCopy(template, parent, out var objects);
        Activate(objects);
        return root;
    }

    private Entity MakeCopy(Entity template, Entity? parent, out SceneObject[] objects)
    {
        RefuseGameComponents(template);
        return template.poolCopies && Pooling && template.World is null
            ? PooledCopyOf(template, parent, out objects)
            : FreshCopy(template, parent, out objects);
    }

    // A released copy when one is ready, else a fresh copy that the pool takes back when it is destroyed.
    private Entity PooledCopyOf(Entity template, Entity? parent, out SceneObject[] objects)
    {
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new TemplatePool(template);
        if (pool.Take(Time.StepCount) is { } reused)
        {
            if (EntityCopier.Reuse(pool, reused, reuseContext))
            {
                var root = reused.Root;
                if (parent is null) AddRoot(root);
                else parent.AttachChildUnchecked(root);
                EntityCopier.RecomputeActive(root);
                EntityCount += pool.EntityCount;
                ReusedCopies++;
                objects = reused.Objects;
                return root;
            }
            // The template's tree changed shape since: none of the waiting copies fits it.
            pools[template] = pool = new TemplatePool(template);
        }
        var copy = FreshCopy(template, parent, out objects);
        copy.pooled = new PooledCopy(pool, copy, objects);
        return copy;
    }

    private Entity FreshCopy(Entity template, Entity? parent, out SceneObject[] objects)
    {
        FreshCopies++;
        return EntityCopier.Copy(template, this, parent, out objects);
    }

    /// <summary>Copies several root templates as one tree, so references between them are remapped (used for scenes).</summary>
    public IReadOnlyList<Entity> CopyAll(IReadOnlyList<Entity> templates)
    {
        foreach (var t in templates) RefuseGameComponents(t);
        var copies = EntityCopier.CopyMany(templates, this, out var objects);
        Activate(objects);
        return copies;
    }

    /// <summary>Instantiates a loaded scene: every root of it, references between them remapped.</summary>
    public IReadOnlyList<Entity> LoadScene(SceneDefinition scene) => CopyAll(scene.Roots);

    internal void AddRoot(Entity e)
    {
        e.rootStamp = ++nextRootStamp;
        roots.Add(e);
        rootStamps.Add(e.rootStamp);
        // Only a destroyed entity moved to the root: it leaves with the roots of the next end of frame.
        if (e.Destroyed) droppedRoots.Add(e);
    }

    internal void RemoveRoot(Entity e)
    {
        var i = RootIndex(e);
        if (i < 0) return;
        roots.RemoveAt(i);
        rootStamps.RemoveAt(i);
    }

    private int RootIndex(Entity e)
    {
        var i = rootStamps.BinarySearch(e.rootStamp);
        return i >= 0 && ReferenceEquals(roots[i], e) ? i : -1;
    }

    // The destroyed roots leave the list together, found by their stamps: the roots between
    // them move up in whole runs, and no root is read.
    private void DropDestroyedRoots()
    {
        var drop = dropScratch;
        drop.Clear();
        foreach (var e in droppedRoots)
        {
            var i = RootIndex(e);
            if (i >= 0) drop.Add(i);
        }
        droppedRoots.Clear();
        SideBySideLists.RemovePlaces(roots, rootStamps, drop);
    }

    internal void RegisterCopiedEntity(Entity e, Entity? parent)
    {
        e.World = this;
        EntityCount++;
        if (parent is null) AddRoot(e);
    }

    // Creation hooks for a freshly copied tree: every Awake first, then the enable hooks.
    private void Activate(SceneObject[] objects)
    {
        foreach (var o in objects)
            if (o is Component c) Register(c);
        foreach (var o in objects)
            if (o is Component c && !c.awoken && !c.Destroyed) { c.awoken = true; c.RunAwake(); }
        foreach (var o in objects)
            if (o is Component c && !c.Destroyed) ComponentActiveChanged(c);
    }

    internal void ComponentCreated(Component c)
    {
        Register(c);
        c.awoken = true;
        c.RunAwake();
        if (!c.Destroyed) ComponentActiveChanged(c);
    }

    // Checked before anything of the copy is made, so a refused copy leaves nothing behind.
    private void RefuseGameComponents(Entity tree)
    {
        if (!IsOverlay) return;
        foreach (var e in tree.SelfAndDescendants())
            foreach (var c in e.Components)
                RefuseGameComponent(c.GetType(), e.Name);
    }

    internal void RefuseGameComponent(Type type, string entity)
    {
        if (IsOverlay && ClassState.IsGameComponent(type))
            throw new InvalidOperationException($"{type.Name} on '{entity}' is a game behaviour; an overlay world holds engine components only (its class-wide state belongs to the game's world).");
    }

    private void Register(Component c)
    {
        c.CreationOrder = ++createdComponents;
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate && info.RunsFirst) { c.runsFirst = true; firstUpdateList.Add(c); }
        else if (info.HasUpdate) { c.updateSlot = updateList.Count; updateList.Add(c); }
        if (info.HasFixedUpdate) { c.fixedSlot = fixedList.Count; fixedList.Add(c); }
    }

    /// <summary>Calls the enable or disable hook when a component's effective state differs from the last one it was told.</summary>
    internal void ComponentActiveChanged(Component c)
    {
        if (!c.awoken || c.Destroyed) return;
        var now = c.IsActiveAndEnabled && !c.Entity.Destroyed;
        if (now == c.enabledNotified) return;
        c.enabledNotified = now;
        if (now)
        {
            if (!c.started && !c.startQueued) { c.startQueued = true; pendingStart.Add(c); }
            c.RunOnEnable();
        }
        else c.RunOnDisable();
    }

    // ---- destruction -------------------------------------------------------------------------

    /// <summary>
    /// Queues an entity (and its subtree) for destruction at the end of the frame (the next frame
    /// when called between frames). Until then it keeps working; afterwards
    /// <see cref="SceneObject.Destroyed"/> is true. Null, destroyed and already queued entities are ignored.
    /// </summary>
    public void Destroy(Entity? entity)
    {
        if (entity is null || entity.Destroyed || entity.destroyQueued) return;
        if (entity.World != this) throw new InvalidOperationException($"'{entity.Name}' is a template or belongs to another world; only live entities can be destroyed.");
        entity.destroyQueued = true;
        destroyQueue.Add(entity);
    }

    private void FlushDestroyed()
    {
        // Index loop: OnDestroy hooks may queue further destructions, handled in the same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var e = destroyQueue[i];
            if (e.Destroyed) continue;
            DestroyNow(e);
        }
        destroyQueue.Clear();
        // One pass for all of them: taking each out at once looked through thousands of bullets per removal.
        if (droppedRoots.Count > 0) DropDestroyedRoots();
        if (SlotLists.WorthClosing(updateHoles, updateList.Count)) { SlotLists.Close(updateList, static (c, i) => c.updateSlot = i); updateHoles = 0; }
        if (SlotLists.WorthClosing(fixedHoles, fixedList.Count)) { SlotLists.Close(fixedList, static (c, i) => c.fixedSlot = i); fixedHoles = 0; }
    }

    private void DestroyNow(Entity root)
    {
        // Hooks may only queue destructions, never run one, so one scratch list serves every call.
        var subtree = destroyScratch;
        subtree.Clear();
        Collect(root, subtree);
        foreach (var e in subtree)
            foreach (var c in e.Components)
                if (c.enabledNotified) { c.enabledNotified = false; c.RunOnDisable(); }
        foreach (var e in subtree)
            foreach (var c in e.Components)
                if (c.awoken) c.RunOnDestroy();
        var wasRoot = root.Parent is null;
        if (!wasRoot) root.DetachFromParentUnchecked();
        foreach (var e in subtree)
        {
            foreach (var c in e.Components)
            {
                c.Destroyed = true;
                if (c.runsFirst) firstUpdateList.Remove(c);
                if (c.updateSlot >= 0) { updateList[c.updateSlot] = null; c.updateSlot = -1; updateHoles++; }
                if (c.fixedSlot >= 0) { fixedList[c.fixedSlot] = null; c.fixedSlot = -1; fixedHoles++; }
            }
            e.Destroyed = true;
            // The root, or one of its entities that a hook moved to the root.
            if (e.Parent is null && (wasRoot || e != root)) droppedRoots.Add(e);
            EntityCount--;
        }
        // Only a copy destroyed whole, still made of what it was made with, goes back to its pool.
        if (root.pooled is { } pooled && Pooling && EntityCopier.SameTree(root, pooled.Objects))
            pooled.Pool.Release(pooled, Time.StepCount);
        // Emptied now, not at the next destruction: a stage replaced after a failed run would
        // otherwise stay reachable through the scratch list until then.
        subtree.Clear();
    }

    private static void Collect(Entity e, List<Entity> into)
    {
        into.Add(e);
        foreach (var c in e.Children) Collect(c, into);
    }

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>Every live entity, parents before children, roots in order of creation.</summary>
    public IEnumerable<Entity> AllEntities()
    {
        for (var i = 0; i < roots.Count; i++)
        {
            // Skipped: a root destroyed earlier in the end-of-frame pass, still in the list.
            if (roots[i].Destroyed) continue;
            foreach (var e in roots[i].SelfAndDescendants())
                yield return e;
        }
    }

    /// <summary>The first live entity with the tag, or null.</summary>
    public Entity? FindWithTag(string tag)
    {
        foreach (var e in AllEntities())
            if (e.Tag == tag) return e;
        return null;
    }

    /// <summary>The first live entity with the name (anywhere in the hierarchy), or null.</summary>
    public Entity? FindByName(string name)
    {
        foreach (var e in AllEntities())
            if (e.Name == name) return e;
        return null;
    }

    /// <summary>The first component of the type on any live entity, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var e in AllEntities())
        {
            var c = e.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
