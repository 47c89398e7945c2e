namespace Catchfire.Platform.Content;

/// <summary>A parsed YAML node with the place it came from (1-based line and column).</summary>
public abstract class YNode
{
    public string File { get; init; } = "";
    public int Line { get; init; }
    public int Column { get; init; }

    public string Where => $"{File}:{Line}:{Column}";

    /// <summary>A short description for messages ("a mapping", "'abc'").</summary>
    public abstract string Describe();
}

public sealed class YScalar : YNode
{
    public string Value { get; init; } = "";
    public bool Quoted { get; init; }

    /// <summary>True for block scalars (| and &gt;), whose text starts on the line after the indicator.</summary>
    public bool Block { get; init; }

    public bool IsNull => !Quoted && Value is "" or "~" or "null" or "Null" or "NULL";

    public override string Describe() => IsNull ? "nothing" : $"'{(Value.Length > 40 ? Value[..40] + "…" : Value)}'";
}

public sealed class YSeq : YNode
{
    public List<YNode> Items { get; } = new();
    public override string Describe() => "a list";
}

public sealed class YMap : YNode
{
    public List<KeyValuePair<YScalar, YNode>> Entries { get; } = new();

    public YNode? Get(string key)
    {
        foreach (var e in Entries)
            if (e.Key.Value == key) return e.Value;
        return null;
    }

    public YScalar? KeyNode(string key)
    {
        foreach (var e in Entries)
            if (e.Key.Value == key) return e.Key;
        return null;
    }

    public override string Describe() => "a mapping";
}
