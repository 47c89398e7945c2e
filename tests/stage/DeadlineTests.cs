/*
 * Checks the line that chases the player from the left: its speed, its greatest distance behind
 * the camera, the conditions that start it, and what touching it does. Build makes a scene with
 * the rig's hero, a camera and the line, and the tests move the camera with MoveEye, since the
 * line may not fall more than 320 units behind it. Most tests set line.active directly, while
 * those about starting and stopping go through StartDeadLine and StopDeadLine.
 */
using System.Numerics;
using Catchfire.Flow;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Stage;

[Collection(WorldCollection.Name)]
public class DeadlineTests
{
    // The rig's hero stands at the origin; the line starts 200 units to its left, the view at the origin.
    private const string Scene = """
          - name: Eye
            tag: MainCamera
            components: [ Camera ]
          - name: Line
            position: [-200, 0, 5]
            components:
              - BoxCollider2D: { size: [8, 400], isTrigger: true }
              - Deadline
        """;

    private static (Rig rig, Deadline line) Build()
    {
        var rig = new Rig(Scene);
        return (rig, Deadline.instance!);
    }

    private static void MoveEye(Rig rig, float x) => rig.World.FindByName("Eye")!.Position = new Vector3(x, 0, -10);

    [Theory]
    [InlineData(1f, 32 / 60f)]  // about 0.53 units a frame
    [InlineData(2f, 64 / 60f)]  // 64 units a second
    public void The_line_advances_by_speed_times_game_time_times_difficulty(float difficulty, float perFrame)
    {
        var (rig, line) = Build();
        MoveEye(rig, 100); // floor −220: the line is ahead of it
        line.active = true;
        GameManager.difficulty = difficulty;
        rig.Frame(30);
        Assert.Equal(-200 + 30 * perFrame, line.Position.X, 3);
        Assert.Equal(new Vector2(0, 5), new Vector2(line.Position.Y, line.Position.Z));
    }

    [Fact]
    public void A_line_far_behind_sits_exactly_its_distance_behind_the_camera_and_follows_it()
    {
        var (rig, line) = Build();
        line.active = true;
        MoveEye(rig, 10000);
        rig.Frame();
        // The camera's pull decides the position here, with no step of speed added on top, so the
        // comparison is exact.
        Assert.Equal(10000 - 320, line.Position.X);
        MoveEye(rig, 10500);
        rig.Frame();
        Assert.Equal(10500 - 320, line.Position.X);
    }

    [Fact]
    public void In_a_hit_stop_the_line_stands_but_is_still_pulled_after_the_camera()
    {
        var (rig, line) = Build();
        line.active = true;
        HitStopper.HitStop(10);
        rig.Frame(5);
        // The camera is still at the origin and its floor at -320, behind the line, so any
        // movement in these frames could only come from the line's own speed.
        Assert.Equal(-200, line.Position.X);
        MoveEye(rig, 1000);
        rig.Frame();
        // The floor is 1000 - 320 = 680. The pull does not depend on game time, which is why it
        // works during the hit stop.
        Assert.Equal(680, line.Position.X);
    }

    [Theory]
    [InlineData(0, 19.9f, false)]
    [InlineData(0, 20f, true)]
    [InlineData(1, 0f, true)]
    public void A_run_starts_the_line_only_past_the_lowest_rank_or_with_a_gauge_of_twenty(int rank, float gauge, bool starts)
    {
        var (rig, line) = Build();
        // Hidden first, so that the check of ActiveSelf shows that starting the line also makes it
        // visible.
        line.Entity.SetActive(false);
        Udemae.udemae = rank;
        Udemae.udemaeGauge = gauge;
        line.StartDeadLine();
        Assert.Equal(starts, line.active);
        Assert.Equal(starts, line.Entity.ActiveSelf);
        rig.Frame();
        // One frame adds 32/60 if the line started. Otherwise it must still be at -200.
        Assert.Equal(starts ? -200 + 32 / 60f : -200, line.Position.X, 4);
    }

    [Fact]
    public void Stopping_hides_the_line_and_a_stopped_line_never_moves()
    {
        var (rig, line) = Build();
        Udemae.udemae = 1;
        line.StartDeadLine();
        rig.Frame();
        line.StopDeadLine();
        var x = line.Position.X;
        line.Entity.SetActive(true); // even shown, a stopped line stays put
        rig.Frame(10);
        Assert.False(line.active);
        Assert.Equal(x, line.Position.X);
        // The entity was shown again by hand, so this second stop shows that stopping hides it
        // even when the line is already inactive.
        line.StopDeadLine();
        Assert.False(line.Entity.ActiveSelf);
    }

    [Fact]
    public void Touching_the_line_damages_the_player_which_starts_the_game_over()
    {
        var (rig, line) = Build();
        rig.Frame();
        Assert.False(GameOverSequence.instance!.playing);
        // Puts the line on the hero at the origin and keeps its depth of 5. The frames that follow
        // let the contact be found and the damage lead to the game over.
        line.Position = new Vector3(0, 0, 5);
        rig.Frame(3);
        Assert.True(GameOverSequence.instance.playing);
    }
}
