using System.Runtime.CompilerServices;

namespace Catchfire.Platform.Physics;

/// <summary>
/// The overlaps of one step, in the order they were found, and those of the step before; a hash
/// of the earlier step's pairs tells which pairs are new (enter), go on (stay) or ended (exit).
/// The hooks are called from these lists after the step, so a hook may move, disable or destroy
/// anything. Overlaps of two shapes that no behaviour hears (a bullet in a wall) are only counted:
/// so a behaviour that comes to either side while such an overlap lasts starts with an enter.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public long key;
        public Collider2D a, b;
        public bool fresh;
    }

    private enum Hook { Enter, Stay, Exit }

    private Pair[] current = new Pair[64];
    private Pair[] previous = new Pair[64];
    private int currentCount, previousCount;
    private bool[] continued = new bool[64];
    private int[] table = new int[128];

    public int Count => currentCount;

    /// <summary>Overlaps found this step, heard or not.</summary>
    public int Found { get; private set; }

    public void BeginStep()
    {
        currentCount = 0;
        Found = 0;
    }

    /// <summary>
    /// Makes room for this many pairs in both lists and their look-up table at once. The step
    /// asks for one pair per trigger shape, so a scene whose overlap count wanders up and down
    /// does not allocate each time it reaches a new high; beyond that the lists double.
    /// </summary>
    public void Reserve(int pairs)
    {
        if (pairs <= current.Length) return;
        var cap = current.Length;
        while (cap < pairs) cap *= 2;
        Array.Resize(ref current, cap);
        Array.Resize(ref previous, cap);
        continued = new bool[cap];
        table = new int[cap * 2];
    }

    /// <summary>An overlap of two shapes; kept for the hooks when a behaviour on either side hears them.</summary>
    public void Add(in Proxy p, in Proxy q)
    {
        Found++;
        if (!p.listens && !q.listens) return;
        if (currentCount == current.Length) Reserve(currentCount * 2);
        var (x, xid, y, yid) = p.id < q.id ? (p.collider, p.id, q.collider, q.id) : (q.collider, q.id, p.collider, p.id);
        current[currentCount++] = new Pair { key = ((long)xid << 32) | (uint)yid, a = x, b = y };
    }

    /// <summary>Exits of the pairs that ended, then enter (for new pairs) and stay for every pair of the step.</summary>
    public void Dispatch()
    {
        // Both fit: Reserve keeps the table at twice the lists' length.
        var size = 128;
        while (size < previousCount * 2) size <<= 1;
        var mask = size - 1;
        Array.Fill(table, -1, 0, size);
        for (var j = 0; j < previousCount; j++)
        {
            var h = Slot(previous[j].key, mask);
            while (table[h] >= 0) h = (h + 1) & mask;
            table[h] = j;
            continued[j] = false;
        }
        for (var i = 0; i < currentCount; i++)
        {
            ref var pair = ref current[i];
            pair.fresh = true;
            for (var h = Slot(pair.key, mask); table[h] >= 0; h = (h + 1) & mask)
                if (previous[table[h]].key == pair.key)
                {
                    continued[table[h]] = true;
                    pair.fresh = false;
                    break;
                }
        }

        for (var j = 0; j < previousCount; j++)
            if (!continued[j]) Call(previous[j], Hook.Exit);
        for (var i = 0; i < currentCount; i++)
        {
            if (current[i].fresh) Call(current[i], Hook.Enter);
            Call(current[i], Hook.Stay);
        }
        // The step's list becomes the one the next step compares with; drop references beyond it.
        Array.Clear(previous, 0, previousCount);
        (previous, current) = (current, previous);
        previousCount = currentCount;
        currentCount = 0;
    }

    private static int Slot(long key, int mask) => (int)((ulong)(key * -7046029254386353131L) >> 40) & mask;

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
        if (e.triggerListeners == 0 || e.Destroyed) return;
        var components = e.Components;
        for (int k = 0, n = components.Count; k < n && k < components.Count; k++)
        {
            var c = components[k];
            if (!c.hearsTriggers) continue;
            // Only behaviours hear triggers, so no type test is needed.
            var b = Unsafe.As<Behaviour>(c);
            if (!b.IsActiveAndEnabled || b.Destroyed) continue;
            switch (hook)
            {
                case Hook.Enter: b.RunTriggerEnter(other); break;
                case Hook.Stay: b.RunTriggerStay(other); break;
                default: b.RunTriggerExit(other); break;
            }
        }
    }
}
