/*
 * Tests when trigger overlaps are reported, to whom and in what order. Scene writes a zone and a
 * shot that crosses it at a known pace, and Run steps that world and returns the lines the hooks
 * logged, one list for each step. The hooks write to the static TriggerLog.log, which all worlds
 * share, so the tests clear it before the steps they want to read. A line gives the hearer's
 * label, the event and the other collider's entity, followed in brackets by the entity of that
 * collider's body if it has one.
 */
using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Physics;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Physics;

[Collection(WorldCollection.Name)]
public class TriggerTests
{
    // A 20×20 zone at the origin and a radius-2 shot starting at x = −30, moving 2 units a step:
    // it overlaps from step 10 (x = −10) to step 20 (x = 10); at x = ±12 the shapes only touch.
    private static string Scene(bool zoneTrigger, bool shotTrigger, bool shotBody, string zoneLayer = "Default", string shotLayer = "Bullet") => $$"""
        scene:
          - name: Zone
            layer: {{zoneLayer}}
            components:
              - BoxCollider2D: { size: [20, 20], isTrigger: {{(zoneTrigger ? "true" : "false")}} }
              - TriggerLog: { label: Zone }
          - name: Shot
            layer: {{shotLayer}}
            position: [-30, 0]
            components:
              - CircleCollider2D: { radius: 2, isTrigger: {{(shotTrigger ? "true" : "false")}} }
              - TriggerLog: { label: Shot }
        {{(shotBody ? "      - Rigidbody2D: { bodyType: kinematic, velocity: [100, 0] }" : "      - BodilessMover: { velocity: [100, 0] }")}}
        """;

    /// <summary>
    /// Builds the world from the scene and project text and returns what was logged in each step;
    /// index 0 holds step 1. A step lasts 0.02 s, so the shot's velocity of 100 gives the 2 units a
    /// step that the expected step numbers rest on.
    /// </summary>
    private static List<string>[] Run(string scene, int steps, string project = PhysicsScenes.Project)
    {
        var world = TestContent.World(scene, 1, PhysicsScenes.ProjectFile(project));
        var perStep = new List<string>[steps];
        for (var i = 0; i < steps; i++)
        {
            TriggerLog.log.Clear();
            world.Step(0.02f);
            // The list is copied because the shared log is cleared and filled again in the next
            // step.
            perStep[i] = new List<string>(TriggerLog.log);
        }
        return perStep;
    }

    [Fact]
    public void Overlap_is_reported_every_step_while_it_lasts_with_enter_first_and_exit_after()
    {
        var steps = Run(Scene(zoneTrigger: true, shotTrigger: true, shotBody: true), 30);
        for (var i = 0; i < 30; i++)
        {
            var step = i + 1;
            // At step 10 the shot is at x = -10 and reaches to -8, two units inside the zone's
            // edge at -10. Both enters come before both stays in that step. At step 21 it is at x
            // = 12 and only touches the edge at 10, so the exit comes without a stay.
            var expected = step switch
            {
                10 => new[] { "Zone enter Shot(Shot)", "Shot enter Zone", "Zone stay Shot(Shot)", "Shot stay Zone" },
                > 10 and <= 20 => new[] { "Zone stay Shot(Shot)", "Shot stay Zone" },
                21 => new[] { "Zone exit Shot(Shot)", "Shot exit Zone" },
                _ => Array.Empty<string>(),
            };
            Assert.True(expected.SequenceEqual(steps[i]), $"step {step}: {string.Join(", ", steps[i])}");
        }
    }

    /// <summary>
    /// Steps 10 to 20 inclusive make the 11 expected overlap steps; a pair with no trigger in it
    /// gives 0.
    /// </summary>
    [Theory]
    // zone trigger, shot trigger, shot has a body → steps with an overlap hook
    [InlineData(true, false, true, 11)]   // a solid body through a static trigger
    [InlineData(false, true, true, 11)]   // a trigger body against a static solid
    [InlineData(true, true, false, 11)]   // two static triggers, one moved by its entity
    [InlineData(false, true, false, 11)]  // a static trigger against a static solid
    [InlineData(false, false, false, 0)]  // solids only push, and these are both static
    public void Triggers_meet_static_colliders_bodies_and_other_triggers(bool zoneTrigger, bool shotTrigger, bool shotBody, int expectedSteps)
    {
        var steps = Run(Scene(zoneTrigger, shotTrigger, shotBody), 30);
        // Steps are counted, not lines, and each side is checked by itself, so a hook that reaches
        // only one of the two entities fails the test.
        Assert.Equal(expectedSteps, steps.Count(s => s.Any(l => l.StartsWith("Zone stay"))));
        Assert.Equal(expectedSteps, steps.Count(s => s.Any(l => l.StartsWith("Shot stay"))));
    }

    /// <summary>
    /// A pair listed in ignoreCollisions gives 0 whichever layer is named first, and 'everything'
    /// stands for any layer, Enemy itself included. With no matrix a layer meets itself, which
    /// gives the full 11 steps.
    /// </summary>
    [Theory]
    [InlineData("ignoreCollisions: [[Bullet, Bullet]]", "Bullet", "Bullet", 0)]
    [InlineData("ignoreCollisions: [[Bullet, Bullet]]", "Bullet", "Enemy", 11)]
    [InlineData("ignoreCollisions: [[Enemy, Bullet]]", "Bullet", "Enemy", 0)]
    [InlineData("ignoreCollisions: [[everything, Enemy]]", "Enemy", "Enemy", 0)]
    [InlineData("", "Bullet", "Bullet", 11)]
    public void The_layer_matrix_decides_which_layers_meet(string matrix, string zoneLayer, string shotLayer, int expectedSteps)
    {
        var project = "layers: [Default, Player, Wall, Bullet, Enemy]\n" + matrix;
        var steps = Run(Scene(true, true, true, zoneLayer, shotLayer), 30, project);
        Assert.Equal(expectedSteps, steps.Count(s => s.Contains("Zone stay Shot(Shot)")));
    }

    [Fact]
    public void A_hook_inherited_from_a_base_behaviour_still_hears_every_overlap()
    {
        // Replace works on the exact text that Scene writes. If that text changes, nothing is
        // swapped, and the lookup of InheritedStayCounter below finds no component.
        var world = TestContent.World(Scene(true, true, true).Replace("TriggerLog: { label: Zone }", "InheritedStayCounter"), 1, PhysicsScenes.ProjectFile());
        for (var i = 0; i < 30; i++) world.Step(0.02f);
        Assert.Equal(11, world.FindByName("Zone")!.GetComponent<InheritedStayCounter>()!.stays);
    }

    [Fact]
    public void A_behaviour_added_while_an_overlap_lasts_hears_the_rest_of_it()
    {
        // The zone starts with no behaviour that hears triggers, so the hand-out passes over it.
        var world = TestContent.World(Scene(true, true, true).Replace("TriggerLog: { label: Zone }", "BodilessMover: { velocity: [0, 0] }"), 1, PhysicsScenes.ProjectFile());
        // After 12 steps the shot is at x = -6, in the third step of its overlap.
        for (var i = 0; i < 12; i++) world.Step(0.02f);
        TriggerLog.log.Clear();
        world.FindByName("Zone")!.AddComponent<TriggerLog>().label = "Zone";
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        // The ten further steps are 13 to 22: the overlap lasts through step 20, which leaves 8
        // stays, and the exit falls in step 21.
        Assert.Equal(8, TriggerLog.log.Count(l => l == "Zone stay Shot(Shot)"));
        Assert.Contains("Zone exit Shot(Shot)", TriggerLog.log);
    }

    [Fact]
    public void A_behaviour_added_to_an_overlap_nobody_heard_starts_with_an_enter()
    {
        // Neither side hears triggers at first, so the overlap is only counted.
        var scene = Scene(true, true, true)
            .Replace("TriggerLog: { label: Zone }", "BodilessMover: { velocity: [0, 0] }")
            .Replace("TriggerLog: { label: Shot }", "BodilessMover: { velocity: [0, 0] }");
        var world = TestContent.World(scene, 1, PhysicsScenes.ProjectFile());
        for (var i = 0; i < 12; i++) world.Step(0.02f);
        // The overlap is tracked even though no hook has been called for it.
        Assert.Equal(1, world.Physics.OverlapCount);
        TriggerLog.log.Clear();
        world.FindByName("Zone")!.AddComponent<TriggerLog>().label = "Zone";
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        // The late listener hears its enter in step 13, ahead of that step's stay, although the
        // shapes met in step 10.
        Assert.Equal(["Zone enter Shot(Shot)", "Zone stay Shot(Shot)"], TriggerLog.log.Take(2));
        Assert.Equal(8, TriggerLog.log.Count(l => l == "Zone stay Shot(Shot)"));
        Assert.Equal("Zone exit Shot(Shot)", TriggerLog.log[^1]);
    }

    [Fact]
    public void A_childs_collider_reports_to_its_own_entity_and_to_its_bodys_entity()
    {
        // Catch sits at its parent's position, x = -5, and spans -8 to -2, so it lies inside the
        // zone from the first step. Its collider belongs to Hero's body, which is why the zone
        // hears Catch(Hero) and why Hero's own log, labelled Body, also gets a line.
        var steps = Run("""
            scene:
              - name: Zone
                components:
                  - BoxCollider2D: { size: [20, 20], isTrigger: true }
                  - TriggerLog: { label: Zone }
              - name: Hero
                position: [-5, 0]
                components:
                  - Rigidbody2D: { bodyType: kinematic }
                  - TriggerLog: { label: Body }
                children:
                  - name: Catch
                    components:
                      - CircleCollider2D: { radius: 3, isTrigger: true }
                      - TriggerLog: { label: Catch }
            """, 1);
        Assert.Equal(new[] { "Zone stay Catch(Hero)", "Catch stay Zone", "Body stay Zone" }, steps[0].Where(l => l.Contains("stay")));
    }

    [Fact]
    public void Hooks_may_destroy_and_move_things_while_the_collected_overlaps_are_handed_out()
    {
        // A and B both overlap Eater from the start. The first hook moves Eater 100 units up,
        // clear of the other circle, yet the second overlap must still be handed out because it
        // was collected beforehand.
        var world = TestContent.World("""
            scene:
              - name: Eater
                components:
                  - CircleCollider2D: { radius: 10, isTrigger: true }
                  - TriggerLog: { label: Eater, destroyOther: true, moveSelf: [0, 100] }
              - name: A
                position: [3, 0]
                components: [ { CircleCollider2D: { radius: 1 } } ]
              - name: B
                position: [-3, 0]
                components: [ { CircleCollider2D: { radius: 1 } } ]
            """, 1, PhysicsScenes.ProjectFile());
        world.Step(0.02f);
        // Sorting keeps the test free of the order in which the two overlaps are handed out.
        Assert.Equal(new[] { "Eater stay A", "Eater stay B" }, TriggerLog.log.Where(l => l.Contains("stay")).Order());
        Assert.Null(world.FindByName("A"));
        Assert.Null(world.FindByName("B"));
        // Two hooks moved Eater by 100 each, so 200 shows that both ran.
        Assert.Equal(200, world.FindByName("Eater")!.Position.Y);

        TriggerLog.log.Clear();
        world.Step(0.02f);
        // The exits arrive one step later and still carry the names of the destroyed entities.
        Assert.Equal(new[] { "Eater exit A", "Eater exit B" }, TriggerLog.log.Order());
    }
}
