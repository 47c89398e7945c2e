namespace Catchfire.Platform.Animation;

/// <summary>
/// A call at a clip time: a public operation of a component on the entity at a path from the
/// animator's entity, with at most one argument (read from content against the operation).
/// </summary>
internal sealed record ClipEvent(float Time, string Path, Type ComponentType, string Method, object? Argument, string Origin)
{
    public override string ToString() => $"{ComponentType.Name}.{Method}";
}
