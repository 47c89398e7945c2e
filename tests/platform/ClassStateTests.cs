/*
 * Checks two rules about state that worlds in one process share. The first test scans the game's
 * assembly by reflection for static fields that can be reassigned outside the types
 * ClassState.GameComponentTypes returns. The second uses FrameProbe's callback to try another
 * world in the middle of a frame.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Catchfire.Platform;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public class ClassStateTests
{
    [Fact]
    public void Only_the_games_component_types_hold_class_wide_state()
    {
        var game = typeof(World).Assembly;
        var reset = ClassState.GameComponentTypes(game).ToHashSet();
        // Constants, readonly fields and compiler-generated members are left out. A new
        // reassignable static elsewhere fails the test under its "Type.field" name; sorting makes
        // the result independent of reflection order.
        var writable = game.GetTypes()
            .Where(t => !reset.Contains(t) && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
                .Select(f => $"{t.Name}.{f.Name}"))
            .Order();
        // The copy stamp only has to differ from every earlier one; the flag is how worlds take turns.
        Assert.Equal(new[] { "ClassState.frameRunning", "EntityCopier.generation" }, writable);
    }

    [Fact]
    public void A_world_cannot_start_or_run_a_frame_while_another_world_runs_one()
    {
        // Made before the frame starts, since creating a world during one throws, as the start
        // case shows.
        var other = new World();
        var world = TestContent.World("scene: [ { name: Probe, components: [ FrameProbe ] } ]");
        // Recorded in the callback and asserted after the step; a null, meaning nothing was
        // thrown, fails IsType.
        Exception? step = null, start = null;
        world.FindComponent<FrameProbe>()!.during = () =>
        {
            step = Xunit.Record.Exception(() => other.Step(1 / 60f));
            start = Xunit.Record.Exception(() => new World());
        };

        world.Step(1 / 60f);

        Assert.Contains("take turns", Assert.IsType<InvalidOperationException>(step).Message);
        Assert.Contains("take turns", Assert.IsType<InvalidOperationException>(start).Message);
        other.Step(1 / 60f); // once the frame is over, the other world runs
    }
}
