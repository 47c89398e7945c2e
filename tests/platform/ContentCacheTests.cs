/*
 * Loads two small YAML files with and without a ContentCache and compares the worlds they build by
 * hash. The usual path is one load that fills the cache file in a temporary folder, then a new
 * ContentCache on the same path that has to read it back. Hits, Misses and Problems are read from
 * the cache object that served the load, so each counted load gets its own.
 */
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>
/// Parse trees kept between loads: a load through the cache builds the same content as one
/// without, parses only what changed, and a damaged or unwritable cache costs one line, never
/// the content.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// Gives the cache varied values to carry: numbers, a list, an enum, a quoted colour, entity
    /// references and a reference to a template defined further down.
    /// </summary>
    private const string Templates = """
        templates:
          gadget:
            components:
              - Holder: { number: 2.5, target: "@Part", template: $spare, many: ["@Part"] }
            children:
              - name: Part
                position: [3, 4]
                components: [ { Holder: { mode: busy, tint: "#ff8000" } } ]
          spare:
            components: [ Holder ]
        """;

    private const string Scene = """
        scene:
          - template: $gadget
            name: Main
            with: { Holder: { count: 7 } }
          - name: Note
            components: [ { Holder: { number: 1, template: $gadget } } ]
        """;

    /// <summary>
    /// xUnit makes a new instance for each test, so every test has its own folder and starts
    /// without a cache. The folder is not created here; saving the cache has to do that.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"catchfire-cache-{Guid.NewGuid():N}");
    private string CachePath => Path.Combine(folder, ContentCache.FileName);

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is what a test leaves if it fails
        // before anything is written.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static (string, string)[] Files(string scene = Scene) => [("a/templates.yaml", Templates), ("b/scene.yaml", scene)];

    /// <summary>
    /// A null cache parses every file and gives the result that cached loads are compared with.
    /// </summary>
    private static ContentLibrary Load(ContentCache? cache, params (string, string)[] files) =>
        ContentLoader.LoadTexts(files, TestContent.Catalog, cache: cache);

    // What a player would get from the content: the scene's world, hashed.
    private static ulong Played(ContentLibrary lib)
    {
        // Only the library differs between calls, so two hashes can be compared directly.
        var world = new World(1, lib);
        world.LoadScene(lib.Scene("b/scene.yaml"));
        return StateHasher.Hash(world);
    }

    [Fact]
    public void A_second_load_takes_every_file_from_the_cache_and_plays_the_same()
    {
        var plain = Played(Load(null, Files()));
        var first = new ContentCache(CachePath);
        Assert.Equal(plain, Played(Load(first, Files())));
        // No cache file exists yet, so both files are misses; the load itself then writes the
        // file.
        Assert.Equal((0, 2), (first.Hits, first.Misses));
        Assert.True(File.Exists(CachePath));

        var second = new ContentCache(CachePath);
        Assert.Equal(plain, Played(Load(second, Files())));
        Assert.Equal((2, 0), (second.Hits, second.Misses));
        Assert.Empty(second.Problems);
    }

    [Fact]
    public void An_edited_file_is_parsed_again_and_the_rest_comes_from_the_cache()
    {
        Load(new ContentCache(CachePath), Files());
        var edited = Scene.Replace("count: 7", "count: 9");
        var cache = new ContentCache(CachePath);
        var lib = Load(cache, Files(edited));
        // The templates are unchanged and hit; the scene's text differs and misses.
        Assert.Equal((1, 1), (cache.Hits, cache.Misses));
        Assert.Equal(Played(Load(null, Files(edited))), Played(lib));

        // A third cache shows that the partly cached load saved the new scene tree beside the old
        // templates: 2 hits, 0 misses.
        var after = new ContentCache(CachePath);
        Load(after, Files(edited));
        Assert.Equal((2, 0), (after.Hits, after.Misses));
    }

    [Fact]
    public void Errors_found_in_cached_trees_name_the_same_places_as_a_fresh_parse()
    {
        Load(new ContentCache(CachePath), Files());
        // The scene (from the cache) now names a template the other file no longer has.
        var broken = new[] { ("a/templates.yaml", Templates.Replace("gadget:", "gizmo:")), ("b/scene.yaml", Scene) };
        // The error text includes file, line and column, so comparing the strings also compares
        // the positions kept in cached trees.
        var fresh = Assert.Throws<ContentException>(() => Load(null, broken)).Errors.Select(e => e.ToString());
        var cache = new ContentCache(CachePath);
        var cached = Assert.Throws<ContentException>(() => Load(cache, broken)).Errors.Select(e => e.ToString());
        // Without this check the test could pass with both files parsed afresh, proving nothing
        // about cached trees.
        Assert.Equal(1, cache.Hits);
        Assert.Equal(fresh, cached);
    }

    public static TheoryData<string> Damages => new() { "cut short", "a byte changed", "not a cache", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_is_ignored_with_one_line_and_made_again(string damage)
    {
        Load(new ContentCache(CachePath), Files());
        var bytes = File.ReadAllBytes(CachePath);
        // Flipping one bit with XOR guarantees a different byte at the same length, for example
        // 0x61 becomes 0x41. The "empty" case falls to the last arm.
        File.WriteAllBytes(CachePath, damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "a byte changed" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x20) : b).ToArray(),
            "not a cache" => "templates: {}\n"u8.ToArray(),
            _ => [],
        });
        var cache = new ContentCache(CachePath);
        var lib = Load(cache, Files());
        var line = Assert.Single(cache.Problems);
        Assert.Contains($"the content cache {CachePath} is damaged", line);
        // One bad byte discards the whole cache, not just the entry it falls in: no hits, and both
        // files are parsed.
        Assert.Equal((0, 2), (cache.Hits, cache.Misses));
        Assert.Equal(Played(Load(null, Files())), Played(lib));

        // The load that met the damage must also have replaced the file, so this one hits twice
        // and reports nothing.
        var again = new ContentCache(CachePath);
        Load(again, Files());
        Assert.Equal((2, 0), (again.Hits, again.Misses));
        Assert.Empty(again.Problems);
    }

    [Fact]
    public void A_cache_that_cannot_be_written_costs_one_line_and_the_load_goes_on()
    {
        Directory.CreateDirectory(folder);
        // A path below an ordinary file cannot be created whatever the user's rights, so the write
        // fails without changing permissions.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "a file where the cache's folder should be");
        var cache = new ContentCache(Path.Combine(blocker, ContentCache.FileName));
        var lib = Load(cache, Files());
        Assert.Contains("cannot be written", Assert.Single(cache.Problems));
        Assert.Equal(Played(Load(null, Files())), Played(lib));
    }
}
