namespace Catchfire.Platform.Animation;

/// <summary>
/// A call at a clip time: a public operation of a component on the entity at a path from the
/// animator's entity, with at most one argument (read from content against the operation).
/// </summary>
internal sealed class ClipEvent
{
    public ClipEvent(float time, string path, Type componentType, string method, object? argument, string origin)
    {
        Time = time;
        Path = path;
        ComponentType = componentType;
        Method = method;
        Argument = argument;
        Origin = origin;
    }

    public float Time { get; }
    public string Path { get; }
    public Type ComponentType { get; }
    public string Method { get; }
    public object? Argument { get; }
    public string Origin { get; }

    public override string ToString() => $"{ComponentType.Name}.{Method}";
}
