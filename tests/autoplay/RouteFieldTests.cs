using System.Numerics;
using Catchfire.Autoplay;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Autoplay;

/// <summary>
/// The bot's way to the flag leads from the way in to the flag of every shipped stage, for a
/// circle of the player's size (its collider, skin and margin as the bot lays the way out), and
/// round a wall that bars the straight way.
/// </summary>
[Collection(WorldCollection.Name)]
public class RouteFieldTests
{
    private const float Radius = 6.5f;

    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());

    public static TheoryData<string> Stages()
    {
        var maker = Content.Scene("scenes/game.yaml").Roots.SelectMany(r => r.SelfAndDescendants())
            .Select(e => e.GetComponent<StageMaker>()).First(m => m is not null)!;
        var data = new TheoryData<string>();
        foreach (var s in maker.tutorialStagePrefabs.Concat(maker.stageObjectPrefabs)) data.Add(Content.Templates.First(t => t.Value == s).Key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Following_the_way_from_the_way_in_reaches_the_flag(string stage)
    {
        var world = new World(1, Content);
        var copy = world.Copy(Content.Template(stage), Vector3.Zero, Quaternion.Identity);
        var flag = copy.GetComponentInChildren<ClearFlag>()!.Entity;
        var walked = Walk(world, flag, new Vector2(8, 0));
        Assert.True(walked.Last().X > flag.Position.X - RouteField.Step, $"{stage}: the way stops at {walked.Last()}, short of the flag at {flag.Position}");
    }

    [Fact]
    public void The_way_goes_down_a_shaft_where_the_wall_bars_the_straight_way()
    {
        // A ceiling, and a wall hanging from it to 80 below the middle between the start and the flag.
        var world = TestContent.World("""
            scene:
              - { name: Ceiling, tag: Wall, layer: Wall, position: [100, 172], components: [ { BoxCollider2D: { size: [600, 24] } } ] }
              - { name: Wall, tag: Wall, layer: Wall, position: [100, 40], components: [ { BoxCollider2D: { size: [32, 240] } } ] }
              - { name: Flag, position: [200, -128] }
            """, more: ("project.yaml", Rig.Project));
        var walked = Walk(world, world.FindByName("Flag")!, new Vector2(0, 120));
        Assert.Contains(walked, p => p.X is > 84 and < 116 && p.Y < -80 - Radius); // under the wall
        Assert.Equal(200 + RouteField.Step, walked.Last().X);
    }

    private static List<Vector2> Walk(World world, Entity flag, Vector2 from)
    {
        var route = new RouteField();
        route.Build(world.Physics, flag, from.X, -180, 180, Radius, world.Layers.Mask("Wall"), null);
        var walked = new List<Vector2> { from };
        for (var p = route.Next(from); p is { } next; p = route.Next(next))
        {
            Assert.Null(world.Physics.OverlapCircle(next, Radius - 0.01f, world.Layers.Mask("Wall")));
            walked.Add(next);
            Assert.True(walked.Count < 10000, "the way goes round in circles");
        }
        return walked;
    }
}
