namespace Catchfire.Platform.Content;

/// <summary>One mistake in content: where it is and what was expected.</summary>
public sealed record ContentError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}

/// <summary>Collects every error of a load, so all of them are reported at once.</summary>
public sealed class ContentErrors
{
    private readonly List<ContentError> list = new();

    public IReadOnlyList<ContentError> List => list;
    public int Count => list.Count;

    public void Add(string file, int line, int column, string message) => list.Add(new ContentError(file, line, column, message));

    public void Add(YNode at, string message) => Add(at.File, at.Line, at.Column, message);

    /// <summary>Throws a <see cref="ContentException"/> listing every error, sorted by place, when there are any.</summary>
    public void ThrowIfAny()
    {
        if (list.Count == 0) return;
        throw new ContentException(list
            .OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column)
            .Distinct().ToList());
    }
}

/// <summary>Content that could not be loaded; the message lists every error, one per line.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base($"Content has {errors.Count} error{(errors.Count == 1 ? "" : "s")}:\n" + string.Join("\n", errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
