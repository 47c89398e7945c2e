using System.Collections;

namespace Catchfire.Platform;

/// <summary>
/// A class-wide list of live members (enemies, bullets, shops...). Members add themselves on
/// creation and remove themselves on destruction, which happens at the end of a frame, so walking
/// a registry while destroying its members is safe. Members added during a walk are not visited
/// by that walk.
/// </summary>
public sealed class Registry<T> : IReadOnlyList<T>, IList where T : class
{
    private readonly List<T> items = new();
    // Each member's stamp of arrival, and the stamps in the members' order (rising, as members
    // only ever join at the end): a member is found by a binary search instead of a walk through
    // thousands of bullets. A member added twice, or placed by index, ends this until the next
    // Clear; from then on members are looked for one by one.
    private readonly Dictionary<T, long> stamps = new(ReferenceEqualityComparer.Instance);
    private readonly List<long> order = new();
    private long nextStamp;
    private bool stamped = true;
    // Places of members that left since the registry was last read: they hold null until the
    // next read closes them all in one pass, as a dozen bullets leave together at the end of a
    // frame and each closing moved thousands of the others. Every read closes them first, so
    // nothing can tell this from closing each at once.
    private readonly List<int> leaving = new();

    public int Count
    {
        get
        {
            Settle();
            return items.Count;
        }
    }

    public T this[int index]
    {
        get
        {
            Settle();
            return items[index];
        }
    }

    public void Add(T item)
    {
        Settle();
        if (stamped && !stamps.TryAdd(item, nextStamp)) Unstamp();
        if (stamped) order.Add(nextStamp++);
        items.Add(item);
    }

    public bool Remove(T item)
    {
        if (!stamped)
        {
            Settle();
            return items.RemoveReference(item);
        }
        if (!stamps.Remove(item, out var stamp)) return false;
        // The stamps of waiting places stay, so the search still finds the others.
        var i = order.BinarySearch(stamp);
        items[i] = null!;
        leaving.Add(i);
        return true;
    }

    public bool Contains(T item) => stamped ? stamps.ContainsKey(item) : items.IndexOfReference(item) >= 0;

    public int IndexOf(T item)
    {
        Settle();
        if (!stamped) return items.IndexOfReference(item);
        return stamps.TryGetValue(item, out var stamp) ? order.BinarySearch(stamp) : -1;
    }

    public void Clear()
    {
        items.Clear();
        stamps.Clear();
        order.Clear();
        leaving.Clear();
        nextStamp = 0;
        stamped = true;
    }

    private void Settle()
    {
        if (leaving.Count > 0) Close();
    }

    // The members between the leaving places move up in whole runs.
    private void Close()
    {
        SideBySideLists.RemovePlaces(items, order, leaving);
        leaving.Clear();
    }

    private void Unstamp()
    {
        stamped = false;
        stamps.Clear();
        order.Clear();
    }

    /// <summary>Walks the members present when the walk starts (removals wait for the end of the frame).</summary>
    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly Registry<T> owner;
        private readonly int end;
        private int index;

        internal Enumerator(Registry<T> owner)
        {
            this.owner = owner;
            end = owner.Count;
            index = -1;
            Current = null!;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < Math.Min(end, owner.Count))
            {
                Current = owner.items[index];
                return true;
            }
            return false;
        }

        public void Reset() => index = -1;
        public void Dispose() { }
    }

    // IList, so that class-wide state resets and state dumps treat registries like lists.
    bool IList.IsFixedSize => false;
    bool IList.IsReadOnly => false;
    bool ICollection.IsSynchronized => false;
    object ICollection.SyncRoot => items;
    object? IList.this[int index]
    {
        get => this[index];
        set { Settle(); Unstamp(); items[index] = (T)value!; }
    }
    int IList.Add(object? value) { Add((T)value!); return items.Count - 1; }
    bool IList.Contains(object? value) { Settle(); return value is T t && items.Contains(t); }
    int IList.IndexOf(object? value) { Settle(); return value is T t ? items.IndexOf(t) : -1; }
    void IList.Insert(int index, object? value) { Settle(); Unstamp(); items.Insert(index, (T)value!); }
    void IList.Remove(object? value) { if (value is T t) Remove(t); }
    void IList.RemoveAt(int index)
    {
        Settle();
        if (stamped)
        {
            stamps.Remove(items[index]);
            order.RemoveAt(index);
        }
        items.RemoveAt(index);
    }
    void ICollection.CopyTo(Array array, int index) { Settle(); ((ICollection)items).CopyTo(array, index); }
}
