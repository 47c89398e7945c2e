/*
 * Compares Registry with a plain List used as a model: both get the same seeded random operations,
 * and their counts, positions and final order must agree. The first test mixes single operations,
 * including those by index through IList. The last lets members leave in groups and during a
 * foreach, where the model repeats the walk by index to work out which members should have been
 * visited. A small test between them covers a member that is in twice.
 */
using System.Collections;
using Catchfire.Platform;

namespace Catchfire.Tests.Platform;

/// <summary>A registry keeps its members in the order they joined, whatever joins, leaves or is placed by index.</summary>
public class RegistryTests
{
    /// <summary>
    /// Equality is not overridden, so two items are equal only when they are the same object; the
    /// text serves failure messages.
    /// </summary>
    private sealed class Item(int id)
    {
        public override string ToString() => $"#{id}";
    }

    /// <summary>
    /// The rows with false draw from cases 0 to 4; those with true also insert and remove by index
    /// and clear.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_registry_agrees_with_a_plain_list_through_random_joins_and_leaves(int seed, bool withListOperations)
    {
        var random = new Random(seed);
        var pool = Enumerable.Range(0, 40).Select(i => new Item(i)).ToArray();
        var registry = new Registry<Item>();
        var model = new List<Item>();
        for (var step = 0; step < 3000; step++)
        {
            // With 40 items and 3000 steps, the same items join, leave and join again many times.
            var item = pool[random.Next(pool.Length)];
            switch (random.Next(withListOperations ? 8 : 5))
            {
                // The guard covers both numbers. When the item is already in, no case matches and
                // the step changes nothing, so here a member is in at most once.
                case 0 or 1 when !model.Contains(item):
                    registry.Add(item);
                    model.Add(item);
                    break;
                case 2 or 3:
                    var i = model.FindIndex(x => ReferenceEquals(x, item));
                    Assert.Equal(i >= 0, registry.Remove(item));
                    if (i >= 0) model.RemoveAt(i);
                    break;
                case 4:
                    // Both sides give -1 for an item that is not in.
                    Assert.Equal(model.FindIndex(x => ReferenceEquals(x, item)), registry.IndexOf(item));
                    Assert.Equal(model.Contains(item), registry.Contains(item));
                    break;
                case 5 when model.Count > 0:
                    var at = random.Next(model.Count);
                    ((IList)registry).RemoveAt(at);
                    model.RemoveAt(at);
                    break;
                case 6 when !model.Contains(item):
                    // The upper bound is Count + 1 so that the position can equal Count, which
                    // inserts at the end.
                    var to = random.Next(model.Count + 1);
                    ((IList)registry).Insert(to, item);
                    model.Insert(to, item);
                    break;
                // One chance in 8 times 50 per step comes to about seven clears in 3000 steps,
                // which leaves the registry time to fill up in between.
                case 7 when random.Next(50) == 0:
                    registry.Clear();
                    model.Clear();
                    break;
            }
            Assert.Equal(model.Count, registry.Count);
        }
        Assert.Equal(model, registry.ToList());
    }

    [Fact]
    public void A_member_added_twice_is_in_twice_and_leaves_twice()
    {
        var (a, b) = (new Item(1), new Item(2));
        var registry = new Registry<Item>();
        registry.Add(a);
        registry.Add(b);
        registry.Add(a);
        Assert.Equal(3, registry.Count);
        Assert.True(registry.Remove(a));
        Assert.True(registry.Remove(a));
        Assert.False(registry.Remove(a));
        // By now both occurrences are gone, so the test does not settle which of the two leaves
        // first.
        Assert.Equal([b], registry.ToList());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Members_leaving_in_numbers_between_reads_and_during_a_walk_leave_as_from_a_plain_list(int seed)
    {
        var random = new Random(seed);
        var registry = new Registry<Item>();
        var model = new List<Item>();
        var next = 0;
        for (var round = 0; round < 200; round++)
        {
            for (var n = random.Next(8); n > 0; n--)
            {
                // Items are new each time, so none is in twice and a removal by value means the
                // same position in both lists.
                var item = new Item(next++);
                registry.Add(item);
                model.Add(item);
            }
            // Several leave before anything reads the registry, as bullets do at the end of a frame.
            for (var n = random.Next(6); n > 0 && model.Count > 0; n--)
            {
                var item = model[random.Next(model.Count)];
                Assert.True(registry.Remove(item));
                model.Remove(item);
            }
            if (random.Next(4) == 0 && model.Count > 0)
            {
                // A walk that removes the member it visits and, now and then, the last one: it
                // visits what a walk over a list that closes each gap at once visits.
                var leaveAt = random.Next(3) + 1;
                var seen = new List<Item>();
                foreach (var item in registry)
                {
                    seen.Add(item);
                    if (seen.Count % leaveAt == 0) registry.Remove(item);
                    // Reads the registry by index in the middle of the walk, possibly just after a
                    // removal, so the last member must already be the right one.
                    if (seen.Count % 5 == 0 && registry.Count > 1) registry.Remove(registry[^1]);
                }
                var expected = new List<Item>();
                var end = model.Count;
                for (var i = 0; i < Math.Min(end, model.Count); i++)
                {
                    var item = model[i];
                    expected.Add(item);
                    // The index is not stepped back, so the member that slides into the gap is
                    // skipped. With leaveAt 1 and members A B C D, the walk visits A and C, and B
                    // and D remain.
                    if (expected.Count % leaveAt == 0) model.RemoveAt(i);
                    if (expected.Count % 5 == 0 && model.Count > 1) model.RemoveAt(model.Count - 1);
                }
                Assert.Equal(expected, seen);
            }
            Assert.Equal(model.Count, registry.Count);
            if (model.Count > 0)
            {
                var probe = model[random.Next(model.Count)];
                // Looks up one position after the removals of each round, so a wrong order shows
                // up before the final comparison.
                Assert.Equal(model.IndexOf(probe), registry.IndexOf(probe));
            }
        }
        Assert.Equal(model, registry.ToList());
    }
}
