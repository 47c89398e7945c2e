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

    public int Count => items.Count;
    public T this[int index] => items[index];

    public void Add(T item) => items.Add(item);
    public bool Remove(T item) => items.RemoveReference(item);
    public bool Contains(T item) => items.IndexOfReference(item) >= 0;
    public int IndexOf(T item) => items.IndexOfReference(item);
    public void Clear() => items.Clear();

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
            end = owner.items.Count;
            index = -1;
            Current = null!;
        }

        public T Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < Math.Min(end, owner.items.Count))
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
    object? IList.this[int index] { get => items[index]; set => items[index] = (T)value!; }
    int IList.Add(object? value) { items.Add((T)value!); return items.Count - 1; }
    bool IList.Contains(object? value) => value is T t && items.Contains(t);
    int IList.IndexOf(object? value) => value is T t ? items.IndexOf(t) : -1;
    void IList.Insert(int index, object? value) => items.Insert(index, (T)value!);
    void IList.Remove(object? value) { if (value is T t) items.RemoveReference(t); }
    void IList.RemoveAt(int index) => items.RemoveAt(index);
    void ICollection.CopyTo(Array array, int index) => ((ICollection)items).CopyTo(array, index);
}
