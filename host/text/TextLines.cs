namespace Catchfire.Host.Text;

/// <summary>
/// The lines of a text, split at '\n' with the '\r's before each break dropped, as spans of the
/// text itself: a label split every frame allocates nothing. An empty text is one empty line.
/// </summary>
internal ref struct TextLines
{
    private readonly ReadOnlySpan<char> text;
    // Where the next line starts; past the end once the last line was given.
    private int next;

    public TextLines(string text) => this.text = text;

    /// <summary>How many lines the text has: one more than its line breaks.</summary>
    public static int Count(string text) => text.AsSpan().Count('\n') + 1;

    public ReadOnlySpan<char> Current { get; private set; }

    public readonly TextLines GetEnumerator() => this;

    public bool MoveNext()
    {
        if (next > text.Length) return false;
        var rest = text[next..];
        var end = rest.IndexOf('\n');
        if (end < 0) end = rest.Length;
        Current = rest[..end].TrimEnd('\r');
        next += end + 1;
        return true;
    }
}
