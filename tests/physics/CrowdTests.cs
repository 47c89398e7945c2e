using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Physics;

// A crowd of small trigger shots is not looked up in a grid like other layers: it sweeps past the
// few shapes of the layers it meets. Whatever way the step takes, every overlap must be found
// once, exactly as an overlap query sees it.
[Collection(WorldCollection.Name)]
public class CrowdTests
{
    private const string Content = """
        templates:
          shot:
            layer: Bullet
            components:
              - Rigidbody2D: { gravityScale: 0 }
              - CircleCollider2D: { radius: 3, isTrigger: true }
              - PairLog
        scene:
          - { name: Floor, layer: Wall, position: [0, -60], components: [ { BoxCollider2D: { size: [200, 12] } } ] }
          - { name: Tilted, layer: Wall, position: [40, 20], rotation: 30, components: [ { BoxCollider2D: { size: [60, 8] } } ] }
          - { name: Big, layer: Wall, position: [-60, 30], scale: [2, 2, 1], components: [ { BoxCollider2D: { size: [10, 10], offset: [2, 0] } } ] }
          - name: Rig
            layer: Wall
            position: [0, 50]
            children:
              - { name: Arm, layer: Wall, position: [10, 0], components: [ { CircleCollider2D: { radius: 5 } } ] }
          - name: Hero
            layer: Player
            components:
              - Rigidbody2D: { bodyType: kinematic }
              - CircleCollider2D: { radius: 12 }
        """;

    [Theory]
    [InlineData(10)]   // too few to sweep: looked up in a grid
    [InlineData(400)]  // a crowd
    public void Every_overlap_of_a_crowd_is_found_once_as_a_query_sees_it(int shots)
    {
        var world = TestContent.World(Content, 3, PhysicsScenes.ProjectFile());
        var shot = world.Content!.Template("shot");
        var rng = new GameRandom(5);
        var bodies = new List<Rigidbody2D>();
        Vector2[] targets = [new(-70, -58), new(60, -56), new(40, 20), new(-56, 30), new(10, 50), new(0, 0)];
        for (var i = 0; i < shots; i++)
        {
            // Some far outside the walls, a few exactly touching the floor's top (no overlap),
            // many on or by a wall or the hero.
            var near = targets[i % targets.Length] + new Vector2(rng.Range(-9f, 9f), rng.Range(-9f, 9f));
            var at = i % 17 == 0 ? new Vector3(rng.Range(-90f, 90f), -51, 0)
                : i % 3 == 0 ? new Vector3(rng.Range(-400f, 400f), rng.Range(-150f, 150f), 0)
                : new Vector3(near, 0);
            var b = world.Copy(shot, at, Quaternion.Identity).GetComponent<Rigidbody2D>()!;
            if (i % 17 != 0) b.velocity = new Vector2(rng.Range(-80f, 80f), rng.Range(-80f, 80f));
            bodies.Add(b);
        }
        var mask = world.Layers.Mask("Wall", "Player");
        var found = new List<Collider2D>();
        for (var step = 0; step < 5; step++)
        {
            // A shot grows wider than the crowd was filed for, then shrinks back.
            if (step == 2) bodies[1].GetComponent<CircleCollider2D>()!.radius = 14;
            if (step == 4) bodies[1].GetComponent<CircleCollider2D>()!.radius = 3;
            PairLog.pairs.Clear();
            world.Step(0.02f);
            var expected = new List<string>();
            foreach (var b in bodies)
            {
                var p = b.Position;
                world.Physics.OverlapCircleAll(p, b.GetComponent<CircleCollider2D>()!.radius, mask, found);
                expected.AddRange(found.Select(c => $"{b.Entity.GetHashCode()}-{c.Entity.Name}"));
            }
            expected.Sort(StringComparer.Ordinal);
            var seen = PairLog.pairs.Select(x => $"{x.self.GetHashCode()}-{x.other.Name}").ToList();
            seen.Sort(StringComparer.Ordinal);
            Assert.True(expected.Count >= shots / 10, $"only {expected.Count} overlaps: the scene no longer tests much");
            Assert.Equal(expected, seen);
        }
    }
}

/// <summary>Notes each overlap its entity is in, once per step.</summary>
public sealed class PairLog : Behaviour
{
    public static readonly List<(Entity self, Entity other)> pairs = new();

    protected override void OnTriggerStay(Collider2D other) => pairs.Add((Entity, other.Entity));
}
