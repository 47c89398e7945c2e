using System.Globalization;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

/// <summary>
/// The shared texts of whole numbers read exactly as numbers formatted anew, inside the tables,
/// at their edges and past them; an amount met again is the same text, not a new one.
/// </summary>
// With the worlds, whose payments share the kept amounts.
[Collection(WorldCollection.Name)]
public class NumberTextTests
{
    [Theory]
    [InlineData(-1001)]
    [InlineData(-1000)]
    [InlineData(-999)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(9999)]
    [InlineData(10000)]
    [InlineData(123456)]
    public void Whole_numbers_read_as_they_are_formatted(long n)
    {
        var plain = n.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(plain, NumberText.Whole(n));
        Assert.Equal(plain, NumberText.Truncated(n + (n < 0 ? -0.25f : 0.25f)));
        if (n >= 0) Assert.Equal("+" + plain, NumberText.PlusTruncated(n + 0.25f));
    }

    [Theory]
    [InlineData(-0.5f, "0", "+0")]
    [InlineData(12.9f, "12", "+12")]
    [InlineData(1e20f, "100000002004087734272", "+100000002004087734272")]
    public void Fractions_are_cut_toward_zero(float value, string truncated, string plus)
    {
        Assert.Equal(truncated, NumberText.Truncated(value));
        Assert.Equal(plus, NumberText.PlusTruncated(value));
    }

    [Fact]
    public void An_amount_paid_again_is_the_text_made_before()
    {
        var amounts = Enumerable.Range(1, 16).Select(i => i * 2.5f).ToArray();
        var first = amounts.Select(NumberText.PlusShortest).ToArray();
        Assert.Equal(amounts.Select(a => "+" + NumberText.Shortest(a)), first);
        Assert.All(amounts.Zip(first), p => Assert.Same(p.Second, NumberText.PlusShortest(p.First)));
    }
}
