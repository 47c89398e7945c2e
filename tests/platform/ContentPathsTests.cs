/*
 * Checks how ContentPaths.SceneKey turns a scene path into a key and a flag for scenes outside the
 * content folder, using a temporary tree built before and deleted after every case.
 */
using Catchfire.Platform.Headless;

namespace Catchfire.Tests.Platform;

public class ContentPathsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("catchfire-paths-").FullName;

    public ContentPathsTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        File.WriteAllText(Path.Combine(root, "content", "scenes", "a.yaml"), "scene: []");
        // Lies beside the content folder, not in it, so the third case must keep its full path as
        // the key.
        File.WriteAllText(Path.Combine(root, "elsewhere.yaml"), "scene: []");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("scenes/a.yaml", "scenes/a.yaml", false)]
    [InlineData("{root}/content/scenes/a.yaml", "scenes/a.yaml", false)]
    [InlineData("{root}/elsewhere.yaml", "{root}/elsewhere.yaml", true)]
    public void A_scene_on_the_command_line_is_keyed_inside_the_content_folder_or_loaded_from_outside(string given, string key, bool external)
    {
        // Attribute arguments must be constants, so the random folder's name is filled in here.
        string Fill(string s) => s.Replace("{root}", root.Replace('\\', '/'));

        var found = ContentPaths.SceneKey(Path.Combine(root, "content"), Fill(given));

        Assert.Equal((Fill(key), external), found);
    }
}
