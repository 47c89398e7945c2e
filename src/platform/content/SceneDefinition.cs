namespace Catchfire.Platform.Content;

/// <summary>A scene from content: its root entities as templates, instantiated by <see cref="World.LoadScene"/>.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string path, IReadOnlyList<Entity> roots)
    {
        Path = path;
        Roots = roots;
    }

    /// <summary>The scene file, relative to the content folder (or as given, for a file from elsewhere).</summary>
    public string Path { get; }
    public IReadOnlyList<Entity> Roots { get; }
}
