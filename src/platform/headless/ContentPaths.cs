namespace Catchfire.Platform.Headless;

/// <summary>Finds the content folder: next to the program, else in the nearest parent of the working folder.</summary>
public static class ContentPaths
{
    public static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "project.yaml"))) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, "project.yaml"))) return c;
        }
        throw new DirectoryNotFoundException($"No content folder (content/project.yaml) next to the program ({AppContext.BaseDirectory}) or above {Directory.GetCurrentDirectory()}.");
    }

    /// <summary>
    /// The scene key for a scene given on the command line: a path inside the content folder
    /// becomes relative to it; a file elsewhere is returned as given (and must be loaded as an extra file).
    /// </summary>
    public static (string key, bool external) SceneKey(string contentRoot, string scene)
    {
        // An absolute path is never "inside" by joining: Path.Combine would return it unchanged.
        if (!Path.IsPathRooted(scene) && File.Exists(Path.Combine(contentRoot, scene))) return (scene.Replace('\\', '/'), false);
        var full = Path.GetFullPath(scene);
        var rel = Path.GetRelativePath(Path.GetFullPath(contentRoot), full);
        if (!rel.StartsWith("..", StringComparison.Ordinal) && !Path.IsPathRooted(rel)) return (rel.Replace('\\', '/'), false);
        return (scene.Replace('\\', '/'), true);
    }
}
