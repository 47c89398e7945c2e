/*
 * Checks when and where the enemy kinds fire, and how one of them walks, by stepping a small world
 * frame by frame. Foe builds a scene with one kind on an enemy and sets the difficulty, RunUntil
 * steps it until the static ShotLog holds enough shots, and Gaps and AssertAbout compare the
 * logged times with the expected waits. The walking tests read the body's velocity instead, and
 * the last test reads load errors.
 */
using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Physics;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Enemies;

/// <summary>
/// GameManager.difficulty and ShotLog.shots are static, so tests that touch them must not overlap.
/// xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(WorldCollection.Name)]
public class EnemyKindTests
{
    private const float Frame = 1 / 60f;

    /// <summary>
    /// Indentation counts here, because the text is joined to the rig's YAML: shot_log continues
    /// the section open at that point and animations starts a new one. The lone state has no
    /// transition to use up a trigger, so Shot stays set until RunUntil resets it.
    /// </summary>
    private const string Extras = """
          shot_log: { components: [ ShotLog ] }
        animations:
          controllers:
            foe:
              parameters: { Shot: trigger, Damage: trigger, find: bool, hpRatio: float, shotTimeRatio: float }
              states: { idle: }

        """;

    /// <summary>The player at the origin and, at (120, 0), an enemy of one kind whose muzzle fires logged stand-in bullets.</summary>
    private static Rig Foe(string kind, float difficulty = 1, string sight = "findDistance: 300, findLayer: [Player]")
    {
        var rig = new Rig($$"""
              - name: Foe
                layer: Enemy
                position: [120, 0]
                components:
                  - Rigidbody2D: { bodyType: kinematic }
                  - CircleCollider2D: { radius: 6 }
                  - Animator: { controller: foe }
                  - Enemy: { hp: 3, {{sight}}, canonHead: "@Head", animator: "@Foe" }
                  - {{kind}}
                children:
                  - name: Head
                  - { name: Muzzle, components: [ { Shooter: { bullet: $shot_log } } ] }
                  - { name: Aim, position: [0, -20] }
            """, Extras);
        // The static difficulty outlives a test, so it is written on each build, 1 by default, and
        // no value leaks into the next case.
        GameManager.difficulty = difficulty;
        return rig;
    }

    /// <summary>Runs frames until the log holds the shots wanted; gives the seconds of game time at each shot and the "Shot" triggers fired.</summary>
    private static (List<float> times, int triggers) RunUntil(Rig rig, int shots, float frameTime = Frame, int limit = 2000)
    {
        var animator = rig.World.FindByName("Foe")!.GetComponent<Animator>()!;
        var triggers = 0;
        // The count is the log's total, so a second call on a rig must ask for the old shots plus
        // the new ones. The limit ends the loop if the enemy stops firing, and the equality check
        // then fails.
        for (var i = 0; i < limit && ShotLog.shots.Count < shots; i++)
        {
            rig.World.Step(frameTime);
            // Left set, a trigger would be counted again on the following frames. Two triggers
            // within one frame count once.
            if (animator.IsTriggerSet("Shot")) { triggers++; animator.ResetTrigger("Shot"); }
        }
        Assert.Equal(shots, ShotLog.shots.Count);
        // A shot logged during frame n (counted from 0) comes after n + 1 frames of game time.
        return (ShotLog.shots.Select(s => (s.frame + 1) * frameTime).ToList(), triggers);
    }

    private static List<float> Gaps(List<float> times) => times.Zip(times.Skip(1), (a, b) => b - a).ToList();

    // A shot comes on the first frame whose clock exceeds the threshold: at most one frame late.
    private static void AssertAbout(float expected, float actual, float frameTime = Frame) =>
        Assert.InRange(actual, expected - 1e-4f, expected + frameTime + 1e-4f);

    /// <summary>
    /// Both waits halve when the difficulty doubles. The first is 70 % of a full interval (0.525 of
    /// 0.75 s), so the first shot does not wait for a whole one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.525f, 0.75f)]
    [InlineData(2f, 0.2625f, 0.375f)]
    public void A_normal_enemy_fires_a_charged_aimed_shot_sooner_at_a_higher_difficulty(float difficulty, float first, float interval)
    {
        var rig = Foe("NormalEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\" }", difficulty);
        var (times, triggers) = RunUntil(rig, 4);
        AssertAbout(first, times[0]); // the player is in sight from the first frame
        foreach (var gap in Gaps(times)) AssertAbout(interval, gap);
        Assert.Equal(4, triggers);
        Assert.All(ShotLog.shots, s => Assert.Equal(180f, s.degree, 3)); // straight at the player
        Assert.InRange(rig.World.FindByName("Foe")!.GetComponent<Enemy>()!.shotTimeRatio, 0f, 1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_rapid_enemy_fires_bursts_of_six_a_fixed_interval_apart(float difficulty)
    {
        var rig = Foe("RapidShotEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\" }", difficulty);
        // Seven shots are one burst of six and the first of the next, so gaps 0 to 4 lie inside
        // the burst and gap 5 is the recharge.
        var (times, triggers) = RunUntil(rig, 7);
        // At difficulty 1 the threshold is 0.75, so the first shot is due after 0.54 s and a
        // recharge takes 0.75 s. At 2 it rises to 0.8 but fills twice as fast, giving 0.295 s and
        // 0.4 s.
        var threshold = 0.7f + 0.05f * difficulty;
        AssertAbout((threshold - 0.21f) / difficulty, times[0]);
        var gaps = Gaps(times);
        foreach (var gap in gaps.Take(5)) AssertAbout(0.05f, gap); // within a burst the spacing ignores the difficulty
        AssertAbout(threshold / difficulty, gaps[5]);                 // then a full charge from 0
        Assert.Equal(7, triggers);
    }

    [Fact]
    public void Losing_sight_in_a_burst_stops_it_and_the_next_sighting_starts_a_burst_of_six()
    {
        var rig = Foe("RapidShotEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\" }");
        RunUntil(rig, 3);
        var enemy = rig.World.FindByName("Foe")!.GetComponent<Enemy>()!;
        rig.Player.Entity.Position = new Vector3(-400, 0, 0); // out of sight range
        rig.Frame(60);
        Assert.Equal(3, ShotLog.shots.Count);
        Assert.Equal(0f, enemy.shotTimeRatio);

        rig.Player.Entity.Position = Vector3.Zero;
        // Three shots are already logged, so this waits for seven new ones. A resumed burst would
        // have only three shots left and recharge after two short gaps, which the check of five
        // would catch.
        var (times, _) = RunUntil(rig, 3 + 7);
        var burst = times.Skip(3).ToList();
        foreach (var gap in Gaps(burst).Take(5)) AssertAbout(0.05f, gap);
        Assert.True(Gaps(burst)[5] > 0.5f, "six shots, then a full charge");
    }

    // At 0.03 s a frame the clock passes 0.1 after 4 frames at difficulty 1, 2 at difficulty 2 and 7 at 0.5.
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 7)]
    public void A_spreading_enemy_fires_every_tenth_of_a_second_rounded_up_to_whole_frames_seen_or_not(float difficulty, int frames)
    {
        var rig = Foe("SpreadBulletEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\" }", difficulty, sight: "findDistance: 0");
        var (times, triggers) = RunUntil(rig, 5, frameTime: 0.03f);
        Assert.Equal(frames * 0.03f, times[0], 4);
        // Equal gaps show that the clock restarts from 0 at a shot and drops the surplus. At
        // difficulty 1 it fires at 0.12; with the extra 0.02 kept, the next shot would come after
        // three frames, at 0.02 + 0.09 = 0.11.
        Assert.All(Gaps(times), gap => Assert.Equal(frames * 0.03f, gap, 4));
        Assert.Equal(0, triggers);
        Assert.True(ShotLog.shots.Select(s => s.degree).Distinct().Count() > 1, "random directions");
        Assert.All(ShotLog.shots, s => Assert.InRange(s.degree, 0f, 360f));
        var head = rig.World.FindByName("Head")!.Right;
        var last = ShotLog.shots[^1].degree * MathF.PI / 180f;
        Assert.Equal(MathF.Cos(last), head.X, 4);
        Assert.Equal(MathF.Sin(last), head.Y, 4);
        Assert.Equal(0f, rig.World.FindByName("Foe")!.GetComponent<Enemy>()!.shotTimeRatio);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void A_streaming_enemy_fires_toward_its_marker_whatever_the_difficulty(float difficulty)
    {
        var rig = Foe("TrueRapidEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\", shotDirectionObject: \"@Aim\" }", difficulty, sight: "findDistance: 0");
        var (times, triggers) = RunUntil(rig, 4, frameTime: 0.03f);
        // Four frames of 0.03 s make each wait 0.12 s, the first included. A clock scaled by the
        // difficulty would fire sooner at 4.
        Assert.All(Gaps(times).Prepend(times[0]), gap => Assert.Equal(0.12f, gap, 4));
        Assert.Equal(4, triggers);
        Assert.All(ShotLog.shots, s => Assert.Equal(-90f, s.degree, 3)); // the marker lies straight below

        // Moving the marker sweeps the stream and turns the cannon along its offset.
        rig.World.FindByName("Aim")!.LocalPosition = new Vector3(-10, 10, 0);
        // One shot more than the four logged. The offset (-10, 10) points up and left, at 135
        // degrees.
        RunUntil(rig, 5, frameTime: 0.03f);
        Assert.Equal(135f, ShotLog.shots[^1].degree, 3);
        var head = rig.World.FindByName("Head")!.Right;
        Assert.Equal(-MathF.Sqrt(0.5f), head.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), head.Y, 4);
    }

    [Theory]
    [InlineData("NormalEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\" }")]
    [InlineData("RapidShotEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\" }")]
    [InlineData("SpreadBulletEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\" }")]
    [InlineData("TrueRapidEnemy: { enemy: \"@Foe\", shooter: \"@Muzzle\", shotDirectionObject: \"@Aim\" }")]
    public void No_firing_clock_runs_during_a_hit_stop(string kind)
    {
        var rig = Foe(kind);
        HitStopper.HitStop(5);
        // At 60 frames a second this is 4 s: shorter than the freeze of 5 s, yet longer than the
        // first waits tested above, so a clock that ignored the freeze would have fired.
        rig.Frame(240);
        Assert.Empty(ShotLog.shots);
    }

    [Theory]
    [InlineData(1f, true, 40f)]
    [InlineData(0.5f, true, 20f)]  // the walk follows the time scale
    [InlineData(0f, true, 0f)]     // and stands still in a hit stop
    [InlineData(1f, false, 0f)]    // and stops when the player is out of sight
    public void A_walking_enemy_walks_straight_at_the_player_it_sees(float timeScale, bool inSight, float speed)
    {
        var rig = Foe("NearMoveEnemy: { enemy: \"@Foe\", rigidbody2D: \"@Foe\", speed: 40 }");
        var slow = rig.World.FindByName("Slow")!;
        slow.GetComponent<TimeScaleController>()!.timeScale = timeScale;
        slow.SetActive(true);
        // The player stands straight above the enemy, 90 or 400 units away against a findDistance
        // of 300, so the whole speed must show in Y while X stays 0.
        rig.Player.Entity.Position = inSight ? new Vector3(120, 90, 0) : new Vector3(120, 400, 0);
        rig.Frame(2);
        var body = rig.World.FindByName("Foe")!.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0f, body.velocity.X, 4);
        Assert.Equal(speed, body.velocity.Y, 4);

        rig.Player.Entity.Position = new Vector3(120, 400, 0);
        rig.Frame();
        Assert.Equal(Vector2.Zero, body.velocity); // the moment it loses sight
    }

    [Fact]
    public void A_walking_enemy_on_the_player_stands_still_rather_than_dividing_by_zero()
    {
        var rig = Foe("NearMoveEnemy: { enemy: \"@Foe\", rigidbody2D: \"@Foe\", speed: 40 }");
        var foe = rig.World.FindByName("Foe")!;
        var enemy = foe.GetComponent<Enemy>()!;
        rig.Frame();
        Assert.True(enemy.found);
        rig.Player.Entity.Position = foe.Position;
        rig.Frame();
        // The sight line starts inside the player, so the enemy still sees them at distance 0.
        Assert.True(enemy.found);
        Assert.Equal(Vector2.Zero, foe.GetComponent<Rigidbody2D>()!.velocity);
    }

    [Theory]
    [InlineData("NormalEnemy: { shooter: \"@A\" }", "NormalEnemy needs the Enemy it works for ('enemy' is not set)")]
    [InlineData("RapidShotEnemy: { enemy: \"@A\", shooter: \"@A\", shootReadyTime: 0 }", "RapidShotEnemy.shootReadyTime must be more than 0, found 0")]
    [InlineData("SpreadBulletEnemy: { enemy: \"@A\" }", "SpreadBulletEnemy needs the Shooter it fires through ('shooter' is not set)")]
    [InlineData("TrueRapidEnemy: { enemy: \"@A\", shooter: \"@A\" }", "TrueRapidEnemy needs a marker to fire toward ('shotDirectionObject' is not set)")]
    [InlineData("NearMoveEnemy: { enemy: \"@A\" }", "NearMoveEnemy needs the body it walks with ('rigidbody2D' is not set)")]
    public void A_kind_missing_a_part_is_named_at_load(string kind, string message)
    {
        var errors = TestContent.Errors(("f.yaml", $"scene:\n  - name: A\n    components:\n      - Enemy\n      - Shooter\n      - Rigidbody2D\n      - {kind}\n"));
        Assert.Contains(errors, e => e.ToString().Contains("f.yaml:7:") && e.ToString().Contains(message));
    }
}
