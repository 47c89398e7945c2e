using Catchfire.Platform;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public class FrameLoopTests
{
    [Theory]
    // Uneven frames: the 50 Hz steps follow the sum of frame time, carrying the remainder.
    [InlineData(new[] { 0.016f, 0.016f, 0.016f, 0.05f, 0.004f, 0.03f }, new[] { 0, 1, 1, 2, 1, 1 }, 5)]
    // A long stall counts as 0.1 s: five steps, then the game goes on as before.
    [InlineData(new[] { 5f, 1 / 60f, 1 / 60f }, new[] { 5, 0, 1 }, 5)]
    // With a cap of three steps per frame the rest of the backlog is dropped, not carried.
    [InlineData(new[] { 0.1f, 0.01f, 0.01f }, new[] { 3, 0, 1 }, 3)]
    // Negative and NaN frame times count as no time.
    [InlineData(new[] { -1f, float.NaN, 0.02f }, new[] { 0, 0, 1 }, 5)]
    public void Physics_steps_follow_accumulated_frame_time(float[] frames, int[] expectedSteps, int cap)
    {
        var world = TestContent.World("scene: [ { name: A, components: [ StepCounter ] } ]");
        world.Time.MaxStepsPerFrame = cap;
        var counter = world.Roots[0].GetComponent<StepCounter>()!;
        var steps = new List<int>();
        foreach (var f in frames)
        {
            world.Step(f);
            steps.Add(world.Time.StepsThisFrame);
        }
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedSteps.Sum(), counter.steps);
    }

    [Fact]
    public void A_frame_never_counts_more_than_a_tenth_of_a_second()
    {
        var world = new World();
        world.Step(3f);
        Assert.Equal(0.1f, world.Time.DeltaTime);
        Assert.Equal(0.1, world.Time.Time, 6);
    }

    [Fact]
    public void Roots_stay_in_order_of_arrival_through_moves_and_destructions()
    {
        var world = new World();
        var e = Enumerable.Range(0, 6).Select(i => world.CreateEntity($"R{i}")).ToArray();
        e[2].SetParent(e[0]);
        world.Destroy(e[1]);
        world.Destroy(e[4]);
        world.Step(1 / 60f);
        e[2].SetParent(null); // back to the root: it now arrives last
        var late = world.CreateEntity("late");
        world.Destroy(e[0]);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "R3", "R5", "R2", "late" }, world.Roots.Select(r => r.Name));
    }

    [Fact]
    public void An_entity_a_destruction_hook_moves_to_the_root_leaves_the_roots_with_its_tree()
    {
        var world = new World();
        var parent = world.CreateEntity("parent");
        var child = world.CreateEntity("child", parent);
        var keep = world.CreateEntity("keep");
        parent.AddComponent<Releaser>().releaseOnDestroy = child;
        world.Destroy(parent);
        world.Step(1 / 60f);
        Assert.True(child.Destroyed);
        Assert.Equal(new[] { keep }, world.Roots);
    }
}
