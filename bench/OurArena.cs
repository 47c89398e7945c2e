using System.Runtime.CompilerServices;
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Physics;

namespace Catchfire.Bench;

/// <summary>
/// The scene in our engine, as the game builds it: entities from content, bullets as dynamic
/// bodies with trigger circles copied from a template, the player's overlaps counted by its
/// trigger hook. One frame of exactly one physics step is one step. The bounce is applied to the
/// bodies before each step, as for Aether; or, with <c>bounceByBehaviour</c>, by a behaviour on
/// each bullet in its FixedUpdate, as the game's bullets steer themselves.
/// </summary>
public sealed class OurArena
{
    private const string Content = """
        templates:
          bullet:
            layer: Bullet
            components:
              - Rigidbody2D: { gravityScale: 0 }
              - CircleCollider2D: { radius: 3, isTrigger: true }
          steered:
            layer: Bullet
            components:
              - Rigidbody2D: { gravityScale: 0 }
              - CircleCollider2D: { radius: 3, isTrigger: true }
              - BenchBullet: { body: "@steered" }
          wall:
            layer: Wall
            components: [ BoxCollider2D ]
        scene:
          - name: Player
            layer: Player
            components:
              - CircleCollider2D: { radius: 12 }
              - OverlapCounter
        """;

    private const string Project = """
        layers: [Default, Player, Wall, Bullet]
        ignoreCollisions: [[Bullet, Bullet], [Wall, Wall]]
        """;

    private readonly World world;
    private readonly OverlapCounter counter;
    private readonly Rigidbody2D[] bodies = [];
    private readonly Entity[] entities = [];

    public OurArena(PhysicsArena arena, bool bounceByBehaviour = false)
    {
        var lib = ContentLoader.LoadTexts(new[] { ("project.yaml", Project), ("arena.yaml", Content) }, TypeCatalog.With(typeof(OurArena).Assembly));
        world = new World(1, lib);
        world.LoadScene(lib.Scene("arena.yaml"));
        counter = world.FindComponent<OverlapCounter>()!;
        foreach (var (centre, size) in arena.walls)
        {
            var wall = world.Copy(lib.Template("wall"), new Vector3(centre, 0), Quaternion.Identity);
            wall.GetComponent<BoxCollider2D>()!.size = size;
        }
        var bullet = lib.Template(bounceByBehaviour ? "steered" : "bullet");
        var n = arena.positions.Length;
        if (!bounceByBehaviour)
        {
            bodies = new Rigidbody2D[n];
            entities = new Entity[n];
        }
        for (var i = 0; i < n; i++)
        {
            var e = world.Copy(bullet, new Vector3(arena.positions[i], 0), Quaternion.Identity);
            var body = e.GetComponent<Rigidbody2D>()!;
            body.velocity = arena.velocities[i];
            if (!bounceByBehaviour)
            {
                bodies[i] = body;
                entities[i] = e;
            }
        }
    }

    public long Overlaps => counter.overlaps;

    // Never inlined into the harness's loops: the warm-up must tier up this method itself, or the
    // measured calls run it unoptimised (the floor once did at N = 500).
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Step()
    {
        for (var i = 0; i < bodies.Length; i++)
        {
            var p = entities[i].LocalPosition;
            var v = bodies[i].velocity;
            var bounced = PhysicsArena.Bounce(new(p.X, p.Y), v);
            if (bounced != v) bodies[i].velocity = bounced;
        }
        world.Step(PhysicsArena.Step);
    }
}
