namespace Catchfire.Platform.Physics;

/// <summary>
/// The overlaps of one step, kept sorted by the pair's collider ids, and those of the step before;
/// comparing the two gives enter, stay and exit. The hooks are called from these lists after the
/// step, so a hook may move, disable or destroy anything.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public long key;
        public Collider2D a, b;
    }

    private struct ByKey : IComparer<Pair>
    {
        public readonly int Compare(Pair x, Pair y) => x.key.CompareTo(y.key);
    }

    private enum Hook { Enter, Stay, Exit }

    private Pair[] current = new Pair[64];
    private Pair[] previous = new Pair[64];
    private int currentCount, previousCount;

    public int Count => currentCount;

    public void BeginStep() => currentCount = 0;

    public void Add(Collider2D x, Collider2D y)
    {
        if (currentCount == current.Length) Array.Resize(ref current, currentCount * 2);
        if (x.id > y.id) (x, y) = (y, x);
        current[currentCount++] = new Pair { key = ((long)x.id << 32) | (uint)y.id, a = x, b = y };
    }

    public void Dispatch()
    {
        current.AsSpan(0, currentCount).Sort(new ByKey());
        int i = 0, j = 0;
        while (i < currentCount || j < previousCount)
        {
            if (i == currentCount || (j < previousCount && previous[j].key < current[i].key))
            {
                Call(previous[j], Hook.Exit);
                j++;
                continue;
            }
            if (j < previousCount && previous[j].key == current[i].key) j++;
            else Call(current[i], Hook.Enter);
            Call(current[i], Hook.Stay);
            i++;
        }
        // The step's list becomes the one the next step compares with; drop references beyond it.
        Array.Clear(previous, 0, previousCount);
        (previous, current) = (current, previous);
        previousCount = currentCount;
        currentCount = 0;
    }

    /// <summary>Forgets every overlap without calling exits (the world is being reset).</summary>
    public void Clear()
    {
        Array.Clear(previous, 0, previousCount);
        Array.Clear(current, 0, currentCount);
        previousCount = currentCount = 0;
    }

    private static void Call(in Pair p, Hook hook)
    {
        if (hook != Hook.Exit && (p.a.slot < 0 || p.b.slot < 0)) return; // disabled or destroyed by an earlier hook
        Deliver(p.a, p.b, hook);
        Deliver(p.b, p.a, hook);
    }

    private static void Deliver(Collider2D self, Collider2D other, Hook hook)
    {
        var e = self.Entity;
        DeliverTo(e, other, hook);
        var body = self.attached;
        if (body is not null && body.Entity != e) DeliverTo(body.Entity, other, hook);
    }

    private static void DeliverTo(Entity e, Collider2D other, Hook hook)
    {
        if (e.Destroyed) return;
        var components = e.Components;
        for (int k = 0, n = components.Count; k < n && k < components.Count; k++)
        {
            if (components[k] is not Behaviour b || !b.IsActiveAndEnabled || b.Destroyed) continue;
            switch (hook)
            {
                case Hook.Enter: b.RunTriggerEnter(other); break;
                case Hook.Stay: b.RunTriggerStay(other); break;
                default: b.RunTriggerExit(other); break;
            }
        }
    }
}
