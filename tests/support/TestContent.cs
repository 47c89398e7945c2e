using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Tests.Support;

/// <summary>Loads small content files written inline, with the test assembly's behaviours available.</summary>
public static class TestContent
{
    public static readonly TypeCatalog Catalog = TypeCatalog.With(typeof(TestContent).Assembly);

    public static ContentLibrary Load(params (string path, string yaml)[] files) =>
        ContentLoader.LoadTexts(files.Select(f => (f.path, f.yaml)), Catalog);

    /// <summary>The errors a broken load reports (fails the test if it loads).</summary>
    public static IReadOnlyList<ContentError> Errors(params (string path, string yaml)[] files)
    {
        var e = Assert.Throws<ContentException>(() => Load(files));
        return e.Errors;
    }

    /// <summary>A world with the scene of one inline file loaded.</summary>
    public static World World(string sceneYaml, int seed = 1, params (string path, string yaml)[] more)
    {
        var lib = Load(more.Append(("scene.yaml", sceneYaml)).ToArray());
        var world = new World(seed, lib);
        world.LoadScene(lib.Scene("scene.yaml"));
        return world;
    }
}
