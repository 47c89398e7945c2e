using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Physics;

[Collection(WorldCollection.Name)]
public class ContactTests
{
    // A floor whose top is y = −10 and a wall whose left face is x = 40; the corner is (40, −10).
    private const string Room = """
        scene:
          - name: Floor
            layer: Wall
            position: [0, -20]
            components: [ { BoxCollider2D: { size: [400, 20] } } ]
          - name: Wall
            layer: Wall
            position: [50, 60]
            components: [ { BoxCollider2D: { size: [20, 160] } } ]
        """;

    private static (World world, Rigidbody2D body) Build(float x, float y, string bodyType = "dynamic")
    {
        var hero = $$"""

              - name: Hero
                layer: Player
                position: [{{x}}, {{y}}]
                components:
                  - Rigidbody2D: { bodyType: {{bodyType}} }
                  - CircleCollider2D: { radius: 5 }
            """;
        var world = TestContent.World(Room + hero, 1, PhysicsScenes.ProjectFile());
        return (world, world.FindByName("Hero")!.GetComponent<Rigidbody2D>()!);
    }

    private static bool InsideAWall(World world, Vector2 at) =>
        world.Physics.OverlapCircle(at, 5 - 0.01f, world.Layers.Mask("Wall")) is not null;

    [Theory]
    // Sliding along the floor: the fall is stopped, the run goes on.
    [InlineData(-100, -5, 100, -50, 0, 20, -60, -5)]
    // Diagonally into the corner: it ends touching both the floor and the wall.
    [InlineData(0, 20, 200, -200, 0, 50, 35, -5)]
    // 100 units a step at a 20-unit wall: no tunnelling.
    [InlineData(0, 60, 5000, 0, 0, 5, 35, 60)]
    // Falling under gravity onto the floor and resting there.
    [InlineData(-100, 100, 0, 0, -800, 100, -100, -5)]
    public void Dynamic_bodies_slide_along_walls_and_never_enter_them(float x, float y, float vx, float vy, float gravity, int steps, float endX, float endY)
    {
        var (world, body) = Build(x, y);
        world.Physics.Gravity = new Vector2(0, gravity);
        body.velocity = new Vector2(vx, vy);
        for (var i = 0; i < steps; i++)
        {
            world.Step(0.02f);
            Assert.False(InsideAWall(world, body.Position), $"inside a wall at step {i + 1}: {body.Position}");
        }
        Assert.Equal(endX, body.Position.X, 2);
        Assert.Equal(endY, body.Position.Y, 2);
    }

    [Fact]
    public void A_cast_walker_slides_along_a_wall_and_stops_in_the_corner()
    {
        var world = TestContent.World(Room + """

              - name: Walker
                position: [0, 20]
                components: [ { CastWalker: { velocity: [150, -100], radius: 5, mask: Wall } } ]
            """, 1, PhysicsScenes.ProjectFile());
        var walker = world.FindByName("Walker")!;
        for (var i = 0; i < 60; i++)
        {
            world.Step(1 / 60f);
            Assert.False(InsideAWall(world, new Vector2(walker.Position.X, walker.Position.Y)), $"inside a wall at frame {i + 1}: {walker.Position}");
        }
        Assert.Equal(35 - 0.01f, walker.Position.X, 3);
        Assert.Equal(-5 + 0.01f, walker.Position.Y, 3);
    }

    [Theory]
    // Dynamic: the move is swept, so the wall stops it; kinematic and static bodies are put there.
    [InlineData("dynamic", 35)]
    [InlineData("kinematic", 100)]
    [InlineData("static", 100)]
    public void MovePosition_takes_effect_at_the_next_step(string bodyType, float expectedX)
    {
        var (world, body) = Build(0, 60, bodyType);
        body.MovePosition(new Vector2(100, 60));
        Assert.Equal(new Vector2(0, 60), body.Position);
        world.Step(0.02f);
        Assert.Equal(new Vector2(expectedX, 60), body.Position);
        world.Step(0.02f);
        Assert.Equal(new Vector2(expectedX, 60), body.Position);
    }

    [Fact]
    public void A_body_follows_its_entity_and_the_kinematic_flag_switches_pushing_off_and_on()
    {
        var (world, body) = Build(0, 60);
        body.Entity.Position = new Vector3(-50, 60, 3);
        body.velocity = new Vector2(500, 0);
        world.Step(0.02f);
        Assert.Equal(new Vector3(-40, 60, 3), body.Entity.Position);

        body.isKinematic = true;
        for (var i = 0; i < 8; i++) world.Step(0.02f);
        Assert.Equal(new Vector2(40, 60), body.Position); // passed into the wall

        body.isKinematic = false;
        body.velocity = Vector2.Zero;
        world.Step(0.02f);
        Assert.Equal(RigidbodyType2D.dynamic, body.bodyType);
        Assert.Equal(new Vector2(35, 60), body.Position); // pushed out through the nearest face
    }
}
