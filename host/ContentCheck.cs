using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;

namespace Catchfire.Host;

/// <summary>
/// --check-content: loads a content folder the way the game does, every file with every scene and
/// template in it (not only what the start scene uses), and lists every error at once.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// Checks <paramref name="folder"/> (when null, the content folder above the working folder, the
    /// one being edited, else the one beside the program). Every error goes to
    /// <paramref name="error"/> as "file:line:column: what is wrong", the file named as a path from
    /// the working folder, then one line with the count; the exit code is 1. Clean content writes
    /// "content OK: N files" to <paramref name="output"/> and returns 0.
    /// </summary>
    public static int Run(string? folder, TextWriter output, TextWriter error)
    {
        var root = folder ?? EditedFolder() ?? ContentPaths.Find();
        if (!Directory.Exists(root))
        {
            error.WriteLine($"error: content folder '{root}' does not exist");
            return 1;
        }
        if (!File.Exists(Path.Combine(root, "project.yaml")))
        {
            error.WriteLine($"error: '{root}' is not a content folder (it has no project.yaml)");
            return 1;
        }
        try
        {
            var library = ContentLoader.Load(root);
            WriteFailure.WriteLine(output, "the check's result", $"content OK: {library.Files.Count} files");
            return 0;
        }
        catch (ContentException e)
        {
            foreach (var x in e.Errors)
                error.WriteLine($"{Shown(root, x.File)}:{x.Line}:{x.Column}: {x.Message}");
            var files = e.Errors.Select(x => x.File).Distinct().Count();
            error.WriteLine($"content has {Count(e.Errors.Count, "error")} in {Count(files, "file")}");
            return 1;
        }
    }

    // The game finds the copy built beside it first; an author checks the files they edit.
    private static string? EditedFolder()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "project.yaml"))) return Path.Combine(d.FullName, "content");
        return null;
    }

    // A file of the folder as a path from the working folder, which an editor can open as it stands.
    private static string Shown(string root, string file)
    {
        var full = Path.GetFullPath(Path.Combine(root, file));
        var relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), full);
        return (relative.StartsWith("..", StringComparison.Ordinal) ? full : relative).Replace('\\', '/');
    }

    private static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";
}
