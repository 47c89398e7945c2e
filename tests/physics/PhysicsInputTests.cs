/*
 * Checks that bad physics values are refused with a message that lets the reader find them.
 * Content mistakes are loaded through TestContent.Errors and matched by file, line and column.
 * Values set by running code are tried on the one-body world that Shot builds: some throw at the
 * very call that takes them, while a bad velocity or radius is refused only by the next
 * World.Step, which names the entity.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Physics;

[Collection(WorldCollection.Name)]
public class PhysicsInputTests
{
    /// <summary>
    /// Each row is a file name, its YAML and the start of the expected error, whose two numbers are
    /// a line and a column counted from 1. In the first row the -1 stands on the fourth line after
    /// 36 characters, hence 4:37, so re-indenting the YAML changes the expected text.
    /// </summary>
    public static TheoryData<string, string, string> ContentMistakes => new()
    {
        {
            "scene.yaml", "scene:\n  - name: A\n    components:\n      - CircleCollider2D: { radius: -1 }\n",
            "scene.yaml:4:37: CircleCollider2D.radius must be 0 or more, found -1"
        },
        {
            "scene.yaml", "scene:\n  - name: A\n    components:\n      - BoxCollider2D: { size: [4, -2] }\n",
            "scene.yaml:4:32: BoxCollider2D.size must be 0 or more on both axes, found [4, -2]"
        },
        {
            "scene.yaml", "scene:\n  - name: A\n    components:\n      - CircleCollider2D: { radius: .nan }\n",
            "scene.yaml:4:37: CircleCollider2D.radius must be a finite number"
        },
        {
            "scene.yaml", "scene:\n  - name: A\n    components:\n      - BoxCollider2D: { size: [.nan, 2] }\n",
            "scene.yaml:4:33: BoxCollider2D.size must be a finite number"
        },
        {
            "scene.yaml", "scene:\n  - name: A\n    layer: Bulet\n",
            "scene.yaml:3:12: no layer named 'Bulet'"
        },
        {
            "project.yaml", "layers: [Default, Bullet]\nignoreCollisions: [[Bullet, Bulet]]\n",
            "project.yaml:2:29: ignoreCollisions names no layer 'Bulet' (layers: Default, Bullet)"
        },
        {
            "project.yaml", "layers: [Default, Bullet]\nignoreCollisions: [Bullet]\n",
            "project.yaml:2:20: ignoreCollisions expects pairs of two layer names"
        },
        {
            "project.yaml", "layers: [Default]\ngravity: [0, .nan]\n",
            "project.yaml:2:14: gravity must be a finite number"
        },
    };

    [Theory]
    [MemberData(nameof(ContentMistakes))]
    public void Bad_physics_content_is_reported_at_its_place(string file, string yaml, string expected)
    {
        // A project.yaml row is loaded alone, since it brings its own layers. A scene row gets the
        // shared project file beside it, whose layers do not include 'Bulet'.
        var files = file == "project.yaml" ? new[] { (file, yaml) } : new[] { PhysicsScenes.ProjectFile(), (file, yaml) };
        var errors = TestContent.Errors(files);
        Assert.Contains(errors, e => e.ToString().StartsWith(expected, StringComparison.Ordinal));
    }

    private static Rigidbody2D Shot(out World world)
    {
        world = TestContent.World("""
            scene:
              - name: Shot
                components: [ Rigidbody2D, { CircleCollider2D: { radius: 2 } } ]
            """, 1, PhysicsScenes.ProjectFile());
        return world.FindByName("Shot")!.GetComponent<Rigidbody2D>()!;
    }

    [Fact]
    public void A_NaN_velocity_is_one_clear_error_naming_the_entity_and_goes_no_further()
    {
        var body = Shot(out var world);
        world.Step(0.02f);
        // The assignment itself does not throw; the step does, and before the NaN can reach the
        // position.
        body.velocity = new Vector2(float.NaN, 1);
        var e = Assert.Throws<InvalidOperationException>(() => world.Step(0.02f));
        Assert.Contains("'Shot'", e.Message);
        Assert.Contains("velocity", e.Message);
        Assert.Equal(Vector2.Zero, body.Position);
    }

    [Theory]
    [InlineData("MovePosition")]
    [InlineData("Position")]
    [InlineData("Gravity")]
    [InlineData("Raycast")]
    [InlineData("CircleCast radius")]
    public void Other_non_finite_numbers_are_refused_where_they_are_given(string where)
    {
        var body = Shot(out var world);
        // The last arm is the default, so a new InlineData name without an arm of its own would
        // run the CircleCast case.
        Action give = where switch
        {
            "MovePosition" => () => body.MovePosition(new Vector2(1, float.PositiveInfinity)),
            "Position" => () => body.Position = new Vector2(float.NaN, 0),
            "Gravity" => () => world.Physics.Gravity = new Vector2(0, float.NaN),
            "Raycast" => () => world.Physics.Raycast(new Vector2(float.NaN, 0), Vector2.UnitX, 10, LayerMask.Everything),
            _ => () => world.Physics.CircleCast(Vector2.Zero, float.NaN, Vector2.UnitX, 10, LayerMask.Everything),
        };
        Assert.ThrowsAny<ArgumentException>(give);
        // A step after the refusal shows that the world still runs and that nothing of the refused
        // value was kept.
        world.Step(0.02f);
        Assert.Equal(Vector2.Zero, body.Position);
    }

    [Fact]
    public void A_shape_made_negative_by_game_code_stops_the_step_with_its_entity_named()
    {
        var body = Shot(out var world);
        // The field takes -1 at run time without complaint, so the check has to come from the
        // step.
        body.Entity.GetComponent<CircleCollider2D>()!.radius = -1;
        var e = Assert.Throws<InvalidOperationException>(() => world.Step(0.02f));
        Assert.Contains("'Shot'", e.Message);
        Assert.Contains("radius", e.Message);
    }
}
