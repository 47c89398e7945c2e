/*
 * Checks how a label's text is cut into lines and how text is encoded for raylib, each against
 * expected values worked out independently of the code under test.
 */
using System.Text;
using Catchfire.Host.Text;

namespace Catchfire.Tests.Host;

public class TextLinesTests
{
    [Theory]
    // text, its lines joined by '|'
    [InlineData("SHOT", "SHOT")]
    [InlineData("", "")]
    [InlineData("one\ntwo", "one|two")]
    [InlineData("windows\r\nlines\r\r\n", "windows|lines|")]
    [InlineData("\n\nlast\r", "||last")]
    [InlineData("a\rb", "a\rb")] // a lone '\r' inside a line is no break
    public void A_label_splits_at_line_breaks_and_drops_the_carriage_returns_before_them(string text, string lines)
    {
        var found = new List<string>();
        // In "windows\r\nlines\r\r\n" both returns before the last break go, and that break still
        // opens an empty third line.
        foreach (var line in new TextLines(text)) found.Add(line.ToString());
        Assert.Equal(lines, string.Join("|", found));
        Assert.Equal(found.Count, TextLines.Count(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("+15")]
    [InlineData("弾をつかまえて、撃ち返せ！")]
    [InlineData("a line far longer than the buffer first made for the text it is given to encode, in one go")]
    public void Text_for_raylib_is_utf8_with_a_zero_after_it(string text)
    {
        var native = new NativeText();
        // Encoding a short text first makes the second call reuse the object, so bytes left over
        // or a buffer not grown would show.
        native.Of("short");
        Assert.Equal(Encoding.UTF8.GetBytes(text).Append((byte)0), native.Of(text).ToArray());
    }
}
