/*
 * Drives the hero's gun through whole simulated frames and checks both directions of fire: bullets
 * that reach the hero, and stored bullets that the gun spends on enemies. Each test builds a Rig,
 * optionally with extra scene YAML, loads the gun with SetBulletDirect, readies it through Press
 * or Use, and advances time with Frame. Results are read from the gun's state (idle, then ready,
 * then shooting, then idle again), from entity positions and from counts in World.Log. The
 * collection attribute keeps these classes from running in parallel with the others in that
 * collection, which matters because static state such as GameOverSequence.instance is shared.
 */
using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Players;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Players;

/// <summary>Bullets meeting the hero, and the gun emptying itself into enemies.</summary>
[Collection(WorldCollection.Name)]
public class CatchAndShootTests
{
    /// <summary>
    /// Copies the bullet template to a point in the z = 0 plane and launches it. The angle is in
    /// degrees: 0 flies toward +x and 180 toward -x, so a bullet placed at x = -9 needs 0 to reach
    /// the hero at the origin, and one at x = 9 needs 180.
    /// </summary>
    private static Bullet Fire(Rig rig, Vector2 at, float degrees)
    {
        var b = rig.World.Copy(rig.World.Content!.Template("test_bullet"), new Vector3(at, 0), Quaternion.Identity).GetComponent<Bullet>()!;
        b.Shot(degrees);
        return b;
    }

    [Theory]
    // gun state, trueReflect → caught (removed), reflected, damaged
    [InlineData(PeaceMaker.State.idle, false, true, false, false)]
    [InlineData(PeaceMaker.State.idle, true, false, true, false)]
    [InlineData(PeaceMaker.State.ready, false, false, false, true)]
    [InlineData(PeaceMaker.State.ready, true, false, true, false)]   // trueReflect protects a readied gun
    [InlineData(PeaceMaker.State.shooting, false, false, true, false)]
    public void The_gun_state_decides_between_catching_reflecting_and_damage(PeaceMaker.State state, bool trueReflect, bool caught, bool reflected, bool damaged)
    {
        var rig = new Rig("  - { name: Target, layer: Enemy, position: [200, 0], components: [ { Enemy: { hp: 99, findDistance: 0 } } ] }\n");
        rig.Gun.SetBulletDirect(3);
        // Use needs stored bullets, so it comes after SetBulletDirect. One frame later the gun is
        // ready, and the eight frames run below end well within the ready time of about 0.3 s (18
        // frames), so the state holds while the bullet arrives.
        if (state != PeaceMaker.State.idle) { rig.Gun.Use(); rig.Frame(); }
        // With the frame above this makes 21 frames, past the ready time. Three stored bullets at
        // five frames apiece keep the gun shooting through the next eight frames as well.
        if (state == PeaceMaker.State.shooting) rig.Frame(20);
        Assert.Equal(state, rig.Gun.state);
        rig.Player.trueReflect = trueReflect;
        var before = rig.Gun.haveBullets;

        var bullet = Fire(rig, new Vector2(-9, 0), 0);
        rig.Frame(8);

        Assert.Equal(caught, bullet.Entity.Destroyed);
        Assert.Equal(reflected, bullet.Reflected);
        // A hit is visible as the game-over sequence playing, so the damaged rows expect both that
        // and one receivedDamage entry.
        Assert.Equal(damaged, GameOverSequence.instance!.playing);
        Assert.Equal(caught ? 1 : 0, rig.World.Log.Count("addedBullet"));
        Assert.Equal(damaged ? 1 : 0, rig.World.Log.Count("receivedDamage"));
        if (caught) Assert.Equal(before + 1, rig.Gun.haveBullets);
    }

    [Fact]
    public void A_full_gun_still_takes_the_bullet_away_and_two_bullets_in_one_frame_both_count()
    {
        var rig = new Rig();
        // With room for one bullet, the first catch fills the gun. The second bullet is still
        // destroyed and logged, but haveBullets stays at 1, so the log counts catches and not
        // stored bullets.
        rig.Gun.maxBullets = 1;
        var a = Fire(rig, new Vector2(-9, 0), 0);
        var b = Fire(rig, new Vector2(9, 0), 180);
        rig.Frame(8);
        Assert.True(a.Entity.Destroyed && b.Entity.Destroyed);
        Assert.Equal(1, rig.Gun.haveBullets);
        Assert.Equal(2, rig.World.Log.Count("addedBullet"));
    }

    [Fact]
    public void A_readied_gun_costs_one_hit_per_bullet_which_flies_on_to_the_next_wall()
    {
        // The wall is 8 wide and centred on x = 60, so its near face is at x = 56, 65 units from
        // where the bullet starts.
        var rig = new Rig("  - { name: Wall, tag: Wall, layer: Wall, position: [60, 0], components: [ { BoxCollider2D: { size: [8, 100] } } ] }\n");
        rig.Gun.SetBulletDirect(1);
        rig.Gun.Use();
        var bullet = Fire(rig, new Vector2(-9, 0), 0);
        // The bullet has met the hero by now and still exists; the count of one shows that staying
        // in contact over several frames does not repeat the damage.
        rig.Frame(12);
        Assert.Equal(1, rig.World.Log.Count("receivedDamage"));
        Assert.False(bullet.Entity.Destroyed);
        // Together with the 12 frames above this is 162 frames, or about 86 units of flight,
        // enough to cover the 65 to the wall.
        rig.Frame(150); // at 32 units a second
        Assert.True(bullet.Entity.Destroyed);
    }

    /// <summary>
    /// The wall covers x 45 to 55 and y -50 to 50, so it cuts the straight line from the hero to
    /// Hidden but not the one to Open. Far, 500 away, tests the range limit, while Open at 150 is
    /// still inside it.
    /// </summary>
    private const string Targets = """
          - { name: Near, template: $test_enemy, position: [10, 0] }
          - { name: Hidden, template: $test_enemy, position: [100, 0] }
          - { name: Far, template: $test_enemy, position: [0, 500] }
          - { name: Open, template: $test_enemy, position: [0, -150] }
          - { name: Wall, tag: Wall, layer: Wall, position: [50, 0], components: [ { BoxCollider2D: { size: [10, 100] } } ] }
        """;

    [Fact]
    public void Targeting_takes_near_enemies_through_walls_skips_hidden_and_distant_ones()
    {
        var rig = new Rig(Targets);
        var found = rig.Gun.SearchCanTargetingTargetables().Select(t => t.gameObject.Name).ToList();
        Assert.Equal(new[] { "Near", "Open" }, found);
        Assert.Equal("Near", rig.Gun.SearchMostNearTarget(rig.Gun.SearchCanTargetingTargetables())!.Value.gameObject.Name);
        // An empty list gives null, so callers must check the result before reading its Value.
        Assert.Null(rig.Gun.SearchMostNearTarget(new List<TargetInfo>()));
    }

    [Fact]
    public void Of_two_targets_at_the_same_distance_the_earlier_one_is_chosen()
    {
        // Both stand exactly 80 from the hero, so distance cannot decide and the order in the
        // scene does. Replacing an equal candidate with a later one would break this.
        var rig = new Rig("""
              - { name: First, template: $test_enemy, position: [0, 80] }
              - { name: Second, template: $test_enemy, position: [0, -80] }
            """);
        Assert.Equal("First", rig.Gun.SearchMostNearTarget(rig.Gun.SearchCanTargetingTargetables())!.Value.gameObject.Name);
    }

    [Fact]
    public void A_volley_fires_every_stored_bullet_one_per_interval_after_the_ready_time()
    {
        // The raised hp keeps the target alive for the whole volley; the final check needs it to
        // exist and to have lost one hp per bullet (99 - 6 = 93).
        var rig = new Rig("  - { name: Target, template: $test_enemy, position: [120, 0], with: { Enemy: { hp: 99 } } }\n");
        rig.Gun.SetBulletDirect(6);
        rig.Press();
        Assert.Equal(PeaceMaker.State.ready, rig.Gun.state);
        Assert.True(rig.Player.hide);

        var shotFrames = new List<int>();
        var idleFrame = -1;
        // Frames are counted from 1 after the press, and the loop ends at idle or after 120
        // frames. If idle is never reached, idleFrame stays -1 and the last frame check fails. For
        // example, a first shot on frame 23 gives shots on 23, 28, 33, 38, 43 and 48, and idle on
        // 53.
        for (var f = 1; f <= 120 && idleFrame < 0; f++)
        {
            var before = rig.World.Log.Count("shot");
            rig.Frame();
            // Notes a frame once however many shots it logged, so two shots in one frame would
            // leave fewer than six entries and fail the count.
            if (rig.World.Log.Count("shot") > before) shotFrames.Add(f);
            if (rig.Gun.state == PeaceMaker.State.idle) idleFrame = f;
        }

        Assert.Equal(6, shotFrames.Count);
        // Ready for just over 0.3 s of game time, then one interval before the first shot.
        Assert.InRange(shotFrames[0], 22, 24);
        // 0.08 s between shots rounds up to five frames at 60 per second.
        Assert.All(shotFrames.Zip(shotFrames.Skip(1), (a, b) => b - a), gap => Assert.Equal(5, gap));
        // After the last shot the gun keeps shooting (reflecting) for one more interval.
        Assert.Equal(shotFrames[^1] + 5, idleFrame);
        Assert.Equal(93f, rig.World.FindByName("Target")!.GetComponent<Enemy>()!.hp);
    }

    [Fact]
    public void Without_a_target_the_volley_waits_and_spends_nothing()
    {
        var rig = new Rig();
        rig.Gun.SetBulletDirect(2);
        rig.Press();
        // Sixty frames would be ample to spend both bullets if there were a target. Without one
        // the gun remains in shooting, keeps both in shootingBullets, and the marker rests at
        // (-111, -111, -111).
        rig.Frame(60);
        Assert.Equal(PeaceMaker.State.shooting, rig.Gun.state);
        Assert.Equal(2, rig.Gun.shootingBullets);
        Assert.Equal(new Vector3(-111, -111, -111), rig.World.FindByName("Marker")!.Position);
    }

    [Fact]
    public void Frozen_game_time_holds_a_readied_gun()
    {
        var rig = new Rig("  - { name: Target, template: $test_enemy, position: [120, 0] }\n");
        // The scale is set before the entity is switched on. The ready time runs on game time, so
        // 120 frames, two seconds of steps, do not use up any of its 0.3 s.
        rig.World.FindByName("Slow")!.GetComponent<TimeScaleController>()!.timeScale = 0;
        rig.World.FindByName("Slow")!.SetActive(true);
        rig.Gun.SetBulletDirect(2);
        rig.Press();
        rig.Frame(120);
        Assert.Equal(PeaceMaker.State.ready, rig.Gun.state);
    }

    [Fact]
    public void Use_without_bullets_does_nothing()
    {
        var rig = new Rig();
        rig.Press();
        Assert.Equal(PeaceMaker.State.idle, rig.Gun.state);
        Assert.False(rig.Player.hide);
    }

    [Fact]
    public void Each_shot_pushes_the_player_toward_the_target_by_the_recoil()
    {
        var rig = new Rig("  - { name: Target, template: $test_enemy, position: [120, 0], with: { Enemy: { hp: 99 } } }\n");
        rig.Gun.handou = 2;
        rig.Gun.SetBulletDirect(1);
        rig.Press();
        // Thirty frames cover the single shot, due around frame 23. The target is on the +x side,
        // so one shot with a recoil of 2 leaves the hero at x = 2.
        rig.Frame(30);
        Assert.Equal(2f, rig.PlayerPosition.X, 3);
    }

    [Fact]
    public void The_gauge_shows_stored_bullets_and_replaces_spent_ones()
    {
        var rig = new Rig("  - { name: Target, template: $test_enemy, position: [120, 0], with: { Enemy: { hp: 99 } } }\n");
        var gauge = rig.World.FindByName("Gauge")!.GetComponent<BulletGauge>()!;
        Assert.Equal(20, gauge.disableBits.Count);          // two rows of empty slots

        rig.Gun.SetBulletDirect(12);
        // The gauge catches up with the gun during a frame, so a frame must pass before its bits
        // are read.
        rig.Frame();
        Assert.Equal(12, gauge.enableBits.Count);
        Assert.Equal(Vector3.Zero, gauge.enableBits[0].LocalPosition);
        // Rows hold ten bits: of twelve bullets, indexes 0 to 9 fill the first row and index 10
        // starts the next one, 4 units lower.
        Assert.Equal(new Vector3(0, -4, 0), gauge.enableBits[10].LocalPosition); // the second row

        rig.Press();
        // The first shot falls on frames 22 to 24 and the second five frames later, so frame 25
        // lies between them and exactly one of twelve bullets is gone.
        rig.Frame(25);                                        // ready, then one shot
        Assert.Equal(11, gauge.enableBits.Count);
        rig.Frame(120);
        Assert.Empty(gauge.enableBits);
    }
}
