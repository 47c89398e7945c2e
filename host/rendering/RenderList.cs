using Catchfire.Platform;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;

namespace Catchfire.Host.Rendering;

/// <summary>
/// What to draw this frame, in drawing order: the world's sprites, lines and text labels (entities
/// not under a <see cref="ScreenSpace"/>), or the screen-space roots' panels, buttons, sliders, sprites,
/// lines and labels (roots by their order, then the order they were enabled). Within a list or a
/// root, items go by their <c>order</c>, then by creation. Inactive entities and disabled or
/// empty components are left out. The masks that apply to the list are collected apart.
/// </summary>
public sealed class RenderList
{
    // Entries are objects kept from frame to frame: sorting them runs on the runtime's shared,
    // precompiled code for reference types, where tuples would be compiled at the first frame.
    private readonly List<Entry> scratch = new();
    private readonly List<Entry> spare = new();
    private readonly List<ScreenSpace> roots = new();
    private Camera? camera;

    public List<Component> Items { get; } = new();
    public List<SpriteMask> Masks { get; } = new();

    /// <summary>True when some sprite in the list shows only inside or only outside the masks.</summary>
    public bool AnyMasked { get; private set; }

    /// <summary>The world's items that the camera sees: entities behind it (a lower z) are left out.</summary>
    public void BuildWorld(World world, Camera? camera = null)
    {
        Clear();
        this.camera = camera;
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var all = world.Roots;
        for (var i = 0; i < all.Count; i++)
            if (!IsScreenRoot(all[i])) Collect(all[i], screen: false);
        this.camera = null;
        Flush();
    }

    public void BuildScreen(World world)
    {
        Clear();
        roots.Clear();
        roots.AddRange(world.Ui.Screens);
        // Stable by order: roots of the same order keep the order they were enabled in.
        for (var i = 1; i < roots.Count; i++)
            for (var j = i; j > 0 && roots[j - 1].order > roots[j].order; j--)
                (roots[j - 1], roots[j]) = (roots[j], roots[j - 1]);
        foreach (var s in roots)
        {
            Collect(s.Entity, screen: true);
            Flush();
        }
    }

    private void Clear()
    {
        Items.Clear();
        Masks.Clear();
        Recycle();
        AnyMasked = false;
    }

    private void Flush()
    {
        scratch.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.created.CompareTo(b.created));
        foreach (var s in scratch) Items.Add(s.item!);
        Recycle();
    }

    private void Recycle()
    {
        foreach (var e in scratch) e.item = null;
        spare.AddRange(scratch);
        scratch.Clear();
    }

    private void Collect(Entity e, bool screen)
    {
        if (!e.ActiveInHierarchy) return;
        var seen = camera is null || camera.Sees(e.Position.Z);
        foreach (var c in e.Components)
        {
            if (!seen) break;
            if (!c.Enabled) continue;
            switch (c)
            {
                case SpriteRenderer r when r.sprite is { FrameCount: > 0 }:
                    Add(r.order, r);
                    AnyMasked |= r.maskInteraction != SpriteMaskInteraction.none;
                    break;
                case LineRenderer l when l.positions.Count >= 2 && l.width > 0:
                    Add(l.order, l);
                    break;
                case TextLabel t when t.text.Length > 0:
                    Add(t.order, t);
                    break;
                case Panel p when screen:
                    Add(p.order, p);
                    break;
                case Button b when screen:
                    Add(b.order, b);
                    break;
                case Slider s when screen:
                    Add(s.order, s);
                    break;
                case SpriteMask m when m.sprite is { FrameCount: > 0 }:
                    Masks.Add(m);
                    break;
            }
        }
        foreach (var child in e.Children)
            if (!IsScreenRoot(child)) Collect(child, screen); // a nested root is drawn as a root of its own
    }

    // The same as GetComponent<ScreenSpace>() is not null, asked of every entity each frame: the
    // generic lookup's shared code tests each component through a runtime helper, where a test
    // against the sealed type itself is one compare.
    private static bool IsScreenRoot(Entity e)
    {
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ScreenSpace) return true;
        return false;
    }

    private void Add(int order, Component c)
    {
        Entry e;
        if (spare.Count > 0)
        {
            e = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else e = new Entry();
        e.order = order;
        e.created = c.CreationOrder;
        e.item = c;
        scratch.Add(e);
    }

    private sealed class Entry
    {
        public int order;
        public long created;
        public Component? item;
    }
}
