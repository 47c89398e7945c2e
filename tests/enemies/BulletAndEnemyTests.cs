using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Enemies;

[Collection(WorldCollection.Name)]
public class BulletAndEnemyTests
{
    [Theory]
    [InlineData(1f, 1f, 32f)]
    [InlineData(0.5f, 1f, 16f)]
    [InlineData(0f, 1f, 0f)]      // hit stop holds every bullet still
    [InlineData(1f, 4f, 64f)]     // speed grows with the square root of the difficulty
    [InlineData(0.5f, 4f, 32f)]
    public void Bullet_velocity_is_direction_times_speed_time_scale_and_root_difficulty(float timeScale, float difficulty, float speed)
    {
        var rig = new Rig();
        var slow = rig.World.FindByName("Slow")!;
        slow.GetComponent<TimeScaleController>()!.timeScale = timeScale;
        slow.SetActive(true);
        GameManager.difficulty = difficulty;
        var b = rig.World.Copy(rig.World.Content!.Template("test_bullet"), new Vector3(0, 100, 0), Quaternion.Identity).GetComponent<Bullet>()!;
        b.Shot(90);
        rig.Frame(3);
        Assert.Equal(0, b.rigidbody2D.velocity.X, 4);
        Assert.Equal(speed, b.rigidbody2D.velocity.Y, 4);
    }

    [Fact]
    public void A_bullet_expires_in_the_first_frame_its_game_time_runs_out_and_not_during_hit_stop()
    {
        var rig = new Rig();
        var b = rig.World.Copy(rig.World.Content!.Template("test_bullet"), new Vector3(0, 100, 0), Quaternion.Identity).GetComponent<Bullet>()!;
        b.deleteTime = 0.5f;
        HitStopper.HitStop(1);
        var frames = 0;
        while (!b.Entity.Destroyed && frames < 200) { rig.Frame(); frames++; }
        // A second of stop (60 frames, give or take one for rounding), then 0.5 s of game time (30 frames).
        Assert.InRange(frames, 89, 92);
    }

    [Fact]
    public void Shooters_fire_along_angles_or_vectors()
    {
        var rig = new Rig("  - { name: Gunner, position: [0, 100], components: [ { Shooter: { bullet: $test_bullet } } ] }\n");
        var shooter = rig.World.FindByName("Gunner")!.GetComponent<Shooter>()!;
        shooter.Shot(new Vector2(0, -3));
        var b = Bullet.bullets[^1];
        Assert.Equal(new Vector3(0, 100, 0), b.Entity.Position);
        Assert.Equal(0, b.moveDirection.X, 5);
        Assert.Equal(-1, b.moveDirection.Y, 5);
    }

    [Theory]
    [InlineData(10f, 1.5f, 3, 45f, 3)]   // pays per hit taken, scaled by the rank, one coin per paying hit
    [InlineData(0f, 1f, 3, 0f, 0)]       // pays 0 (still calls the wallet) and drops no coin
    public void Every_hit_pays_the_enemys_money_and_drops_a_coin_when_it_pays(float money, float coefficient, int hits, float paid, int coins)
    {
        var rig = new Rig(
            "  - name: Rank\n    components: [ { Udemae: { ranks: [ { name: C, moneyCoefficient: " + coefficient + " } ] } } ]\n" +
            "  - { name: Target, template: $test_enemy, position: [120, 0], with: { Enemy: { hp: 3, money: " + money + " } } }\n");
        // The rank must exist before the enemy takes its money factor, as it does in the game's scene.
        var enemy = rig.World.FindByName("Target")!.GetComponent<Enemy>()!;
        var coinsBefore = rig.World.EntityCount;
        for (var i = 0; i < hits; i++) enemy.ReceiveShot(new ShotInfo { power = 1 });
        Assert.Equal(paid, Wallet.instance!.tmpMoney, 3);
        var made = rig.World.EntityCount - coinsBefore;
        // Coins, plus the death's two pieces and two sounds on the last hit.
        Assert.Equal(coins + 4, made);
    }

    [Fact]
    public void Death_stops_time_for_a_moment_shakes_the_camera_and_leaves_the_registry_at_the_end_of_the_frame()
    {
        var rig = new Rig("  - { name: Target, template: $test_enemy, position: [120, 0], with: { Enemy: { hp: 1 } } }\n");
        var enemy = rig.World.FindByName("Target")!.GetComponent<Enemy>()!;
        enemy.ReceiveShot(new ShotInfo { power = 1 });
        enemy.ReceiveShot(new ShotInfo { power = 1 }); // a second fatal hit in the same frame dies no second time
        Assert.Contains(enemy, Enemy.enemies);
        Assert.Equal(0.05f, HitStopper.instance!.hitStopTime);
        Assert.Equal(0.1f, FollowCamera.instance!.shake);
        Assert.Equal(2, rig.World.Roots.Count(e => e.GetComponent<DestroyedEnemyEffect>() is not null));
        Assert.Equal(2, rig.World.Roots.Count(e => e.GetComponent<DestroyEnemySound>() is not null));
        rig.Frame();
        Assert.DoesNotContain(enemy, Enemy.enemies);
        Assert.Equal(0f, GameManager.timeScale);
    }

    [Fact]
    public void A_shot_of_power_zero_pays_but_never_kills()
    {
        var rig = new Rig("  - { name: Target, template: $test_enemy, position: [120, 0], with: { Enemy: { hp: 1 } } }\n");
        var enemy = rig.World.FindByName("Target")!.GetComponent<Enemy>()!;
        rig.Frame(); // the start-up banks the pot; the payment below stays in it
        enemy.ReceiveShot(new ShotInfo { power = 0 });
        rig.Frame();
        Assert.Contains(enemy, Enemy.enemies);
        Assert.Equal(10f, Wallet.instance!.tmpMoney);
    }

    [Fact]
    public void An_enemy_sees_the_player_until_a_wall_or_the_readied_gun_hides_them()
    {
        var rig = new Rig("""
              - name: Watcher
                template: $test_enemy
                position: [150, 0]
                with: { Enemy: { findDistance: 300, findLayer: [Player, Wall] } }
              - { name: Screen, tag: Wall, layer: Wall, position: [75, 60], components: [ { BoxCollider2D: { size: [10, 40] } } ] }
            """);
        var enemy = rig.World.FindByName("Watcher")!.GetComponent<Enemy>()!;
        rig.Frame();
        Assert.True(enemy.found);

        rig.Player.Entity.Position = new Vector3(0, 120, 0); // behind the screen
        rig.Frame();
        Assert.False(enemy.found);

        rig.Player.Entity.Position = Vector3.Zero;
        rig.Frame();
        Assert.True(enemy.found);
        rig.Gun.SetBulletDirect(1);
        rig.Press(); // readying the gun hides the player until the player's next frame
        Assert.False(enemy.found);
    }

    [Fact]
    public void After_a_long_fight_every_effect_has_removed_itself()
    {
        var rig = new Rig("""
              - { name: A, template: $test_enemy, position: [120, 40] }
              - { name: B, template: $test_enemy, position: [120, -40] }
            """);
        rig.Frame(10);
        var baseline = rig.World.EntityCount;
        rig.Gun.SetBulletDirect(6); // three hits for each
        rig.Press();
        rig.Frame(300);
        Assert.Empty(Enemy.enemies);
        Assert.Equal(PeaceMaker.State.idle, rig.Gun.state);
        // Beams, hit effects, coins, pieces, sounds and spent gauge bits are gone; the two enemies too.
        Assert.Equal(baseline - 2, rig.World.EntityCount);
    }
}
