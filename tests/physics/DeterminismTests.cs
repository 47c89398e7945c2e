/*
 * Checks that a simulation is repeatable: the same seed must lead to the same state hash, and
 * another seed to a different one. Run builds a walled arena, scatters moving bodies from the
 * world's own random source, steps it and hashes the result. On the way it also checks that the
 * crowd interacted and stayed inside the walls.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Physics;

[Collection(WorldCollection.Name)]
public class DeterminismTests
{
    // A walled arena with wandering solid bodies that push each other, trigger shots passing
    // through them, and a zone that logs every overlap.
    private const string Content = """
        templates:
          walker:
            layer: Enemy
            components:
              - Rigidbody2D
              - CircleCollider2D: { radius: 6 }
              - Wanderer: { body: "@walker", speed: 120, every: 9 }
          shot:
            layer: Bullet
            components:
              - Rigidbody2D: { bodyType: kinematic }
              - CircleCollider2D: { radius: 2, isTrigger: true }
              - Wanderer: { body: "@shot", speed: 200, every: 25 }
        scene:
          - { name: Left, layer: Wall, position: [-110, 0], components: [ { BoxCollider2D: { size: [20, 240] } } ] }
          - { name: Right, layer: Wall, position: [110, 0], components: [ { BoxCollider2D: { size: [20, 240] } } ] }
          - { name: Top, layer: Wall, position: [0, 110], rotation: 3, components: [ { BoxCollider2D: { size: [240, 20] } } ] }
          - { name: Bottom, layer: Wall, position: [0, -110], components: [ { BoxCollider2D: { size: [240, 20] } } ] }
          - name: Zone
            components:
              - CircleCollider2D: { radius: 30, isTrigger: true }
              - TriggerLog: { label: Zone }
        """;

    /// <summary>
    /// The seed goes to the world alone, and the start positions are drawn from that world's
    /// Random, so two runs with one seed place the bodies alike.
    /// </summary>
    private static ulong Run(int seed)
    {
        var world = TestContent.World(Content, seed, PhysicsScenes.ProjectFile());
        var lib = world.Content!;
        for (var i = 0; i < 30; i++)
        {
            var at = new Vector3(world.Random.Range(-90f, 90f), world.Random.Range(-90f, 90f), 0);
            // Every third copy is a shot, giving 10 shots and 20 walkers.
            world.Copy(lib.Template(i % 3 == 0 ? "shot" : "walker"), at, Quaternion.Identity);
        }
        for (var i = 0; i < 1000; i++) world.Step(0.02f);
        // Equal hashes would prove little if nothing ever met, so the run must have logged plenty
        // of overlaps.
        Assert.True(TriggerLog.log.Count > 100);
        // Crowded as they are, the solid walkers were never pushed through a wall.
        foreach (var e in world.AllEntities())
            if (e.Layer == world.Layers.IndexOf("Enemy"))
                Assert.True(MathF.Abs(e.Position.X) < 100 && MathF.Abs(e.Position.Y) < 101, $"{e.Name} escaped to {e.Position}");
        return StateHasher.Hash(world);
    }

    [Fact]
    public void The_same_seed_gives_the_same_state_after_a_thousand_steps()
    {
        var first = Run(7);
        Assert.Equal(first, Run(7));
        // A different seed must change the hash, or a constant one would pass the check above.
        Assert.NotEqual(first, Run(8));
    }
}
