/*
 * Checks the bounds of GameRandom's ranges and that its sequence follows from its seed.
 */
using Catchfire.Platform;

namespace Catchfire.Tests.Platform;

public class RandomTests
{
    [Fact]
    public void Integer_ranges_are_half_open_and_float_ranges_closed()
    {
        var r = new GameRandom(3);
        // Two thousand draws over 32 values make it all but certain that both ends turn up, and
        // the fixed seed makes every run the same.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(-16, 16)).ToList();
        Assert.Equal(-16, ints.Min());
        Assert.Equal(15, ints.Max());
        // An empty integer range gives its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));

        var floats = Enumerable.Range(0, 2000).Select(_ => r.Range(0.7f, 1.3f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 0.7f, 1.3f));
        Assert.Equal(1f, new GameRandom(1).Range(1f, 1f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.NextUInt()), Enumerable.Range(0, 50).Select(_ => b.NextUInt()));
        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }
}
