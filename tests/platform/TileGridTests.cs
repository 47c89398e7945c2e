using System.Numerics;
using Catchfire.Platform.Physics;
using Catchfire.Platform.Rendering;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

public class TileGridTests
{
    private const string Content = """
        templates:
          block:
            components:
              - BoxCollider2D: { size: [16, 8] }
              - SpriteRenderer: { tiledSize: [16, 16] }
          room:
            tiles:
              origin: [0, 32]
              legend:
                "#": { template: $block, merge: true }
                o: { name: Spot, position: [0, 0, 5] }
                b: $block
              grid: |
                ###.
                #o.b
                ##..
        """;

    [Fact]
    public void Cells_become_children_at_their_centres_and_merged_cells_one_stretched_block_per_rectangle()
    {
        var room = TestContent.Load(("f.yaml", Content)).Template("room");
        var found = room.Children.Select(c => (c.Name, c.LocalPosition, c.GetComponent<BoxCollider2D>()?.size, c.GetComponent<SpriteRenderer>()?.tiledSize)).ToList();
        Assert.Equal(new (string, Vector3, Vector2?, Vector2?)[]
        {
            ("block", new(24, 24, 0), new(48, 8), new(48, 16)),  // the top run of three
            ("block", new(8, 0, 0), new(16, 16), new(16, 32)),   // the left column below it, two rows tall
            ("Spot", new(24, 8, 5), null, null),                 // moved by the entry's own position
            ("block", new(56, 8, 0), new(16, 8), new(16, 16)),   // not merged: as the template is
            ("block", new(24, -8, 0), new(16, 8), new(16, 16)),  // the rest of the bottom row
        }, found);
    }
}
