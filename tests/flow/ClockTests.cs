/*
 * Checks how game time is made from frame time: the values of the active TimeScaleControllers are
 * multiplied, and GameManager gives the product as timeScale and the scaled step as deltaTime.
 * Build loads the shared scene and hands out the two plain factors A and B. The hit-stop tests
 * call HitStopper.HitStop, which freezes time through the stopper's own factor, and then step the
 * world to see when time runs again.
 */
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

[Collection(WorldCollection.Name)]
public class ClockTests
{
    // Frame times of 1/64 s keep the countdown arithmetic exact.
    private const float Frame = 1 / 64f;

    /// <summary>
    /// Three controllers in all: A, B and the one HitStopper drives, which stands at 1 outside a
    /// hit stop. Hence 0.5 × 0.5 gives 0.25 and the registered count is 3.
    /// </summary>
    private const string Scene = """
        scene:
          - { name: Game, components: [ GameManager ] }
          - name: HitStop
            components:
              - TimeScaleController
              - HitStopper: { timeScaleController: "@HitStop" }
          - name: Factors
            children:
              - { name: A, components: [ { TimeScaleController: { timeScale: 0.5 } } ] }
              - { name: B, components: [ { TimeScaleController: { timeScale: 0.5 } } ] }
        """;

    private static World Build(out TimeScaleController a, out TimeScaleController b)
    {
        var world = TestContent.World(Scene);
        a = world.FindByName("A")!.GetComponent<TimeScaleController>()!;
        b = world.FindByName("B")!.GetComponent<TimeScaleController>()!;
        return world;
    }

    [Theory]
    [InlineData(true, true, 0.25f)]    // two active factors of 0.5 multiply
    [InlineData(true, false, 0.5f)]    // an inactive factor stays registered and is skipped
    [InlineData(false, false, 1f)]     // with every factor inactive, game time is frame time
    public void Game_time_is_frame_time_times_the_active_factors(bool aActive, bool bActive, float expected)
    {
        var world = Build(out var a, out var b);
        a.Entity.SetActive(aActive);
        b.Entity.SetActive(bActive);
        world.Step(Frame);
        Assert.Equal(expected, GameManager.timeScale);
        Assert.Equal(Frame * expected, GameManager.deltaTime);
        Assert.Equal(3, TimeScaleController.timeScaleControllers.Count);
    }

    /// <summary>
    /// The mover stands before the game manager in one case and after it in the other. If the clock
    /// were set in scene order, a mover that comes first would read the previous frame's step and
    /// lag by a frame.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Behaviours_read_this_frames_clock_wherever_the_game_manager_stands_in_the_scene(bool moverFirst)
    {
        const string Mover = "- { name: Mover, components: [ { Mover: { velocity: [64, 0] } } ] }";
        var world = TestContent.World($$"""
            scene:
              {{(moverFirst ? Mover : "")}}
              - { name: Game, components: [ GameManager ] }
              - { name: Slow, components: [ { TimeScaleController: { timeScale: 0.5 } } ] }
              {{(moverFirst ? "" : Mover)}}
            """);
        var mover = world.FindByName("Mover")!;
        world.Step(Frame);
        Assert.Equal(0.5f, mover.Position.X); // 64 × 1/64 s × 0.5, already in the first frame
        world.FindByName("Slow")!.GetComponent<TimeScaleController>()!.timeScale = 0;
        world.Step(Frame);
        Assert.Equal(0.5f, mover.Position.X); // frozen in the very frame the factor became 0
    }

    [Fact]
    public void A_factor_counts_by_its_own_flag_even_under_an_inactive_parent()
    {
        var world = Build(out _, out _);
        // Only the parent's flag changes; A and B keep their own flags set, so both still count.
        world.FindByName("Factors")!.SetActive(false);
        world.Step(Frame);
        Assert.Equal(0.25f, GameManager.timeScale);
    }

    [Fact]
    public void A_second_hit_stop_restarts_the_freeze_from_its_own_call()
    {
        var world = Build(out var a, out var b);
        a.timeScale = b.timeScale = 1;
        var times = new List<float>();
        HitStopper.HitStop(4 * Frame);
        for (var i = 0; i < 8; i++)
        {
            // The call comes before the step, so frame 2 already belongs to the new freeze, which
            // covers frames 2 to 5. If the second call were ignored, time would run from frame 4;
            // if the two added up, all eight frames would be frozen.
            if (i == 2) HitStopper.HitStop(4 * Frame);
            world.Step(Frame);
            times.Add(GameManager.deltaTime);
        }
        // Frozen for the two frames before the second call and four frames after it, then running again.
        Assert.Equal(new[] { 0f, 0, 0, 0, 0, 0, Frame, Frame }, times);
        // The countdown has to use unscaled time, as game time stands at 0 during the freeze.
        Assert.True(HitStopper.instance!.hitStopTime < 0);
    }

    [Fact]
    public void The_end_of_a_hit_stop_sets_its_factor_to_exactly_one()
    {
        var world = Build(out _, out _);
        HitStopper.HitStop(2 * Frame);
        world.Step(Frame);
        var factor = HitStopper.instance!.timeScaleController;
        factor.timeScale = 0.3f; // someone else writes the factor meanwhile
        // The second step brings the countdown to 0, and the stopper writes 1 over the 0.3 instead
        // of scaling or keeping it.
        world.Step(Frame);
        Assert.Equal(1f, factor.timeScale);
        factor.timeScale = 0.3f; // after the crossing frame the stopper leaves it alone
        world.Step(Frame);
        Assert.Equal(0.3f, factor.timeScale);
    }
}
