using System.Collections;
using Catchfire.Platform;

namespace Catchfire.Tests.Platform;

/// <summary>A registry keeps its members in the order they joined, whatever joins, leaves or is placed by index.</summary>
public class RegistryTests
{
    private sealed class Item(int id)
    {
        public override string ToString() => $"#{id}";
    }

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
            var item = pool[random.Next(pool.Length)];
            switch (random.Next(withListOperations ? 8 : 5))
            {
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
                    Assert.Equal(model.FindIndex(x => ReferenceEquals(x, item)), registry.IndexOf(item));
                    Assert.Equal(model.Contains(item), registry.Contains(item));
                    break;
                case 5 when model.Count > 0:
                    var at = random.Next(model.Count);
                    ((IList)registry).RemoveAt(at);
                    model.RemoveAt(at);
                    break;
                case 6 when !model.Contains(item):
                    var to = random.Next(model.Count + 1);
                    ((IList)registry).Insert(to, item);
                    model.Insert(to, item);
                    break;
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
        Assert.Equal([b], registry.ToList());
    }
}
