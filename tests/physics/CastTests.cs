/*
 * Checks the physics queries (ray casts, circle casts, point and circle overlaps) against a small
 * scene whose distances can be worked out by hand. Each test builds its own world and queries it
 * without stepping, so the results depend only on where the colliders stand at that moment. Layer
 * names in the test rows become masks through Mask, and hits are compared as text or field by
 * field. Results that involve square roots go through Tolerance.
 */
using System.Globalization;
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Physics;

[Collection(WorldCollection.Name)]
public class CastTests
{
    // WallA's left face is at x = 45 (y −20…20), Ball's at x = 95, the trigger Zone's at 190.
    // Diamond is a 20×20 square turned 45° around (0, 60); Hand is a child of the kinematic
    // body Mover, 20 to its right at (20, −60).
    private const string Scene = """
        scene:
          - name: WallA
            layer: Wall
            position: [50, 0]
            components: [ { BoxCollider2D: { size: [10, 40] } } ]
          - name: Ball
            layer: Wall
            position: [100, 0]
            components: [ { CircleCollider2D: { radius: 5 } } ]
          - name: Zone
            position: [200, 0]
            components: [ { BoxCollider2D: { size: [20, 20], isTrigger: true } } ]
          - name: Diamond
            layer: Wall
            position: [0, 60]
            rotation: 45
            components: [ { BoxCollider2D: { size: [20, 20] } } ]
          - name: Mover
            position: [0, -60]
            components: [ { Rigidbody2D: { bodyType: kinematic } } ]
            children:
              - name: Hand
                layer: Player
                position: [20, 0]
                components: [ { CircleCollider2D: { radius: 4 } } ]
        """;

    /// <summary>
    /// Tests disable, deactivate and move entities, so a world is never shared between them.
    /// </summary>
    private static World Build() => TestContent.World(Scene, 1, PhysicsScenes.ProjectFile());

    /// <summary>
    /// The empty text needs its own case, because splitting it would ask for a layer with an empty
    /// name. Names are separated by commas without spaces.
    /// </summary>
    private static LayerMask Mask(World w, string layers) => layers switch
    {
        "everything" => LayerMask.Everything,
        "" => LayerMask.Nothing,
        _ => w.Layers.Mask(layers.Split(',')),
    };

    /// <summary>
    /// A distance is the face's x minus the origin's: 45 + 50 = 95 for WallA, and 2 less for a
    /// circle of radius 2. A cast that starts touching a shape reports it at 0, even when heading
    /// away, as in the last row. Diamond's tip lies 10√2 = 14.14 left of its centre, so the ray at
    /// y = 60 travels 35.86, and 5 more at y = 65.
    /// </summary>
    public static TheoryData<float, float, float, float, float, string, string> AllHits => new()
    {
        // radius 0 is a ray.       origin      dir    distance radius mask          hits, nearest first
        { -50, 0, 1, 300, 0, "everything", "WallA@95.00 Ball@145.00 Zone@240.00" },
        { -50, 0, 1, 300, 0, "Wall", "WallA@95.00 Ball@145.00" },
        { -50, 0, 1, 300, 0, "Default", "Zone@240.00" },
        { -50, 0, 1, 300, 0, "", "" },
        { -50, 0, 1, 120, 0, "everything", "WallA@95.00" },
        { 50, 0, 1, 300, 0, "Wall", "WallA@0.00 Ball@45.00" },
        { -50, 60, 1, 300, 0, "Wall", "Diamond@35.86" },
        { -50, 65, 1, 300, 0, "Wall", "Diamond@40.86" },
        { -50, -60, 1, 300, 0, "everything", "Hand@66.00" },
        { -50, -60, 1, 300, 0, "Wall", "" },
        { -50, 0, 1, 300, 2, "everything", "WallA@93.00 Ball@143.00 Zone@238.00" },
        { -50, 21, 1, 300, 2, "Wall", "WallA@93.27" },
        { -50, 65, 1, 300, 2, "Wall", "Diamond@38.03" },
        { 44, 0, 1, 300, 2, "Wall", "WallA@0.00 Ball@49.00" },
        { 44, 0, -1, 300, 2, "Wall", "WallA@0.00" },
    };

    /// <summary>
    /// Two circle rows meet no flat upright face. At y = 21 the circle touches WallA's corner (45,
    /// 20) with its centre √(4 − 1) = 1.73 before it, so 95 − 1.73 = 93.27. Against Diamond's
    /// 45-degree edge the radius saves 2√2 = 2.83, so 40.86 becomes 38.03.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllHits))]
    public void Casts_report_every_hit_nearest_first(float ox, float oy, float dx, float distance, float radius, string mask, string expected)
    {
        var world = Build();
        var hits = new List<RaycastHit2D>();
        var origin = new Vector2(ox, oy);
        var dir = new Vector2(dx, 0);
        var m = Mask(world, mask);
        var count = radius == 0
            ? world.Physics.RaycastAll(origin, dir, distance, m, hits)
            : world.Physics.CircleCastAll(origin, radius, dir, distance, m, hits);

        // The invariant culture keeps the decimal point the same on every machine.
        Assert.Equal(expected, string.Join(" ", hits.Select(h => $"{h.entity!.Name}@{h.distance.ToString("F2", CultureInfo.InvariantCulture)}")));
        Assert.Equal(hits.Count, count);
        // The single cast must agree with the head of the list, and give a null collider when the
        // list is empty.
        var first = radius == 0 ? world.Physics.Raycast(origin, dir, distance, m) : world.Physics.CircleCast(origin, radius, dir, distance, m);
        Assert.Equal(hits.Count > 0 ? hits[0].collider : null, first.collider);
        // The centroid is the cast shape's centre at the hit, so it lies on the path even when the
        // contact point does not.
        foreach (var h in hits) Assert.Equal(origin + Vector2.Normalize(dir) * h.distance, h.centroid);
    }

    [Fact]
    public void A_hit_names_the_collider_its_body_and_the_surface()
    {
        var world = Build();
        // The direction has length 3 on purpose: distance and fraction must still count in world
        // units. Hand's left side is at 20 − 4 = 16, which is 66 from the origin, and its body is
        // found on the parent Mover.
        var hand = world.Physics.Raycast(new Vector2(-50, -60), new Vector2(3, 0), 300, LayerMask.Everything);
        Assert.Equal("Hand", hand.entity!.Name);
        Assert.Same(world.FindByName("Mover")!.GetComponent<Rigidbody2D>(), hand.rigidbody);
        Assert.Equal(new Vector2(16, -60), hand.point);
        Assert.Equal(new Vector2(-1, 0), hand.normal);
        Assert.Equal(66f / 300f, hand.fraction, 5);

        // The circle meets the corner (45, 20) with its centre at (45 − √3, 21), so the normal
        // runs from corner to centre. WallA has no body above it, hence the null.
        var wall = world.Physics.CircleCast(new Vector2(-50, 21), 2, Vector2.UnitX, 300, LayerMask.Everything);
        Assert.Null(wall.rigidbody);
        Assert.Equal(new Vector2(45, 20), wall.point, new Tolerance(1e-3f));
        Assert.Equal(Vector2.Normalize(new Vector2(-MathF.Sqrt(3), 1)), wall.normal, new Tolerance(1e-3f));

        // The circle already overlaps the face at x = 45, so it travels nowhere: centroid and
        // point are both the origin.
        var inside = world.Physics.CircleCast(new Vector2(44, 5), 2, Vector2.UnitX, 300, LayerMask.Everything);
        Assert.Equal((0f, new Vector2(44, 5), new Vector2(44, 5), new Vector2(-1, 0)), (inside.distance, inside.centroid, inside.point, inside.normal));
    }

    [Fact]
    public void Casts_see_colliders_where_they_are_now_and_skip_disabled_inactive_and_unwanted_triggers()
    {
        var world = Build();
        var ray = (Vector2 o) => world.Physics.Raycast(o, Vector2.UnitX, 300, LayerMask.Everything);
        Assert.Equal("WallA", ray(new Vector2(-50, 0)).entity!.Name);

        // Taking away the nearest shape each time uncovers the next one along the ray: WallA,
        // Ball, then Zone.
        world.FindByName("WallA")!.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Equal("Ball", ray(new Vector2(-50, 0)).entity!.Name);
        world.FindByName("Ball")!.SetActive(false);
        Assert.Equal("Zone", ray(new Vector2(-50, 0)).entity!.Name);
        // Only the trigger Zone is left on this line, so leaving triggers out gives a hit that
        // converts to false.
        Assert.False(world.Physics.Raycast(new Vector2(-50, 0), Vector2.UnitX, 300, LayerMask.Everything, includeTriggers: false));

        // Moved between steps: the query sees the new place at once.
        world.FindByName("Mover")!.Position = new Vector3(0, 0, 0);
        // Hand is now at (20, 0), so its left side is 16 + 50 = 66 away.
        Assert.Equal(("Hand", 66f), (ray(new Vector2(-50, 0)).entity!.Name, ray(new Vector2(-50, 0)).distance));
    }

    [Theory]
    [InlineData(200, 0, "everything", "Zone")]
    [InlineData(205, 9.5f, "everything", "Zone")]
    [InlineData(0, 60 + 14f, "everything", "Diamond")]
    [InlineData(9, 69, "everything", "")]
    [InlineData(20, -60, "everything", "Hand")]
    [InlineData(20, -60, "Wall", "")]
    [InlineData(200, 0, "", "")]
    public void Point_overlaps_follow_the_shapes(float x, float y, string mask, string expected)
    {
        // The point (9, 69) lies within Diamond's bounding box but outside its edges, since 9 + 9
        // = 18 exceeds 14.14; (0, 74) is just inside the top tip at 74.14.
        var world = Build();
        Assert.Equal(expected, world.Physics.OverlapPoint(new Vector2(x, y), Mask(world, mask))?.Entity.Name ?? "");
    }

    [Theory]
    [InlineData(30, 31)]
    [InlineData(34, 31)]
    [InlineData(30, 33.5f)]
    [InlineData(33, 34)]
    public void A_small_shape_is_found_from_every_side_of_the_point_it_sits_on(float x, float y)
    {
        // The pebble's centre is a corner of the broad phase's 32-unit cells: each point above
        // lies in another cell than the centre, inside the pebble.
        var world = TestContent.World("""
            scene:
              - { name: Pebble, position: [32, 32], components: [ { CircleCollider2D: { radius: 3 } } ] }
            """, 1, PhysicsScenes.ProjectFile());
        // The points surround the centre, one in each quarter, at most 2.5 away and so within the
        // radius of 3.
        Assert.Equal("Pebble", world.Physics.OverlapPoint(new Vector2(x, y), LayerMask.Everything)?.Entity.Name);
        Assert.Equal("Pebble", world.Physics.OverlapCircle(new Vector2(x, y), 0.1f, LayerMask.Everything)?.Entity.Name);
    }

    [Fact]
    public void Circle_overlaps_list_every_collider_touched_in_order_of_creation()
    {
        var world = Build();
        var found = new List<Collider2D>();
        // WallA's right face at 55 and Ball's left side at 95 are both 20 from the centre, so 26
        // touches both and 19 neither. Being equally far, they can't be ordered by distance.
        world.Physics.OverlapCircleAll(new Vector2(75, 0), 26, LayerMask.Everything, found);
        Assert.Equal(new[] { "WallA", "Ball" }, found.Select(c => c.Entity.Name));
        Assert.Null(world.Physics.OverlapCircle(new Vector2(75, 0), 19, LayerMask.Everything));
        Assert.Null(world.Physics.OverlapCircle(new Vector2(75, 0), 26, LayerMask.Nothing));
    }

    /// <summary>
    /// Values within epsilon count as equal, so the hash must be one constant: nearby vectors with
    /// different hashes would break the comparer's contract.
    /// </summary>
    private sealed class Tolerance(float epsilon) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= epsilon;
        public int GetHashCode(Vector2 v) => 0;
    }
}
