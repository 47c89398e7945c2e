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
}
