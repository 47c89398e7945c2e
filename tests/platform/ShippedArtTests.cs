using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Rendering;

namespace Catchfire.Tests.Platform;

/// <summary>The game's art keeps to its one palette (docs/art.md); the engine's demo pieces are not the game's.</summary>
public class ShippedArtTests
{
    /// <summary>The palette of docs/art.md: sixteen colours, the skin tone, the hot red of hits and the white of flashes.</summary>
    public static readonly string[] Palette =
    [
        "1a1c2c", "5d275d", "b13e53", "ef7d57", "ffcd75", "a7f070", "38b764", "257179",
        "29366f", "3b5dc9", "41a6f6", "73eff7", "f4f4f4", "94b0c2", "566c86", "333c57",
        "f4c89a", "ff4f69", "ffffff",
    ];

    [Fact]
    public void Every_sprite_of_the_game_is_drawn_in_the_palette()
    {
        var content = ContentLoader.Load(ContentPaths.Find());
        var palette = Palette.Select(h => Convert.ToInt32(h, 16)).ToHashSet();
        var strays = new List<string>();
        foreach (var sprite in content.AssetsOf<Sprite>().Where(s => !s.name.StartsWith("demo_", StringComparison.Ordinal)))
        {
            var off = new SortedSet<string>();
            for (var f = 0; f < sprite.FrameCount; f++)
                for (var y = 0; y < sprite.height; y++)
                    for (var x = 0; x < sprite.width; x++)
                    {
                        var c = sprite.Pixel(f, x, y);
                        if (c.a == 0) continue;
                        var rgb = (int)MathF.Round(c.r * 255) << 16 | (int)MathF.Round(c.g * 255) << 8 | (int)MathF.Round(c.b * 255);
                        if (!palette.Contains(rgb)) off.Add($"#{rgb:x6}");
                    }
            if (off.Count > 0) strays.Add($"{sprite.name}: {string.Join(", ", off)}");
        }
        Assert.True(strays.Count == 0, "colours outside the palette:\n" + string.Join("\n", strays));
    }
}
