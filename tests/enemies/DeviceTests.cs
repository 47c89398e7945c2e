/*
 * Checks three stage devices: the cannon, the bullet gimmick and the bonus spawner. Each has its
 * own scene text, and the cannon and the spawner have a helper that returns the rig with the
 * component to watch. The cannon tests step the world with their own input, since the aim depends
 * on window size and pointer, while the others use the rig's plain frames. Expected frame counts
 * assume sixty frames to the second.
 */
using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Input;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Enemies;

/// <summary>The cannon aimed with the mouse, the bullet gimmick and the bonus spawner.</summary>
[Collection(WorldCollection.Name)]
public class DeviceTests
{
    /// <summary>
    /// The line lasts 0.2 s, about twelve frames, so it is still there when a test looks for it
    /// right after the shot.
    /// </summary>
    private const string Templates = """
          shot_line: { components: [ { AutoDelete: { deleteTime: 0.2 } } ] }

        """;

    /// <summary>
    /// With canSpecifyAimTime at 0 the cannon follows the pointer again at once after a shot. The
    /// test of the spin raises it to 1 to leave room for the slowing down.
    /// </summary>
    private const string CannonScene = """
          - name: Main Camera
            tag: MainCamera
            position: [0, 0, -10]
            components: [ Camera ]
          - name: Cannon
            position: [0, 40]
            components:
              - Cannon: { line: $shot_line, muzzle: "@Cannon", power: 2, rotatePower: 720, rotateDeceleration: 3600, minSpeed: 90, canSpecifyAimTime: 0, layerMask: [Enemy, Wall] }
        """;

    private static (Rig rig, Cannon cannon) CannonRig(string more = "")
    {
        // A raw string ends without a line break, so one is added before the further entities.
        // Those have to be indented like the scene's own entries.
        var rig = new Rig(CannonScene + "\n" + more, Templates);
        return (rig, rig.World.FindByName("Cannon")!.GetComponent<Cannon>()!);
    }

    /// <summary>The shortest turn from one angle to another, in degrees from −180 to 180.</summary>
    private static float Turn(float from, float to) => ((to - from) % 360 + 540) % 360 - 180;

    /// <summary>
    /// The button is down only in frames that ask for it, so a following call without press lets it
    /// go.
    /// </summary>
    private static void Frame(Rig rig, int width, int height, Vector2 pointer, bool press = false) =>
        rig.World.Step(1 / 60f, new InputSnapshot.Builder().Screen(width, height).Pointer(pointer.X, pointer.Y).Mouse(MouseButton.Left, press, press).Build());

    // window size, pointer (window pixels, origin bottom-left), angle of the barrel; the cannon stands at (0, 40)
    [Theory]
    [InlineData(1280, 720, 1280, 440, 0)]
    [InlineData(1280, 720, 640, 720, 90)]
    [InlineData(1280, 720, 0, 440, 180)]
    [InlineData(1280, 720, 840, 240, -45)]
    [InlineData(1280, 900, 640, 730, 90)]   // letterboxed: bars of 90 pixels above and below the view
    [InlineData(1280, 900, 840, 530, 0)]
    public void An_aiming_cannon_turns_its_barrel_to_the_pointer(int width, int height, float x, float y, float angle)
    {
        var (rig, cannon) = CannonRig();
        // Two pixels make one world unit. Pointer (840, 240) is (200, −120) pixels from the centre
        // of the view, or (100, −60) in the world; seen from the cannon at (0, 40) that is (100,
        // −100), hence −45°. In the 900 pixel window the lower bar comes off first, so y 530
        // counts as 440.
        Frame(rig, width, height, new Vector2(x, y));
        Assert.Equal(0, Turn(angle, Rotations.ZAngle(cannon.Entity.Rotation)), 2);
    }

    // minimum spin speed, degrees turned in the last frame of the spin
    [Theory]
    [InlineData(90f, 1.5f)]
    [InlineData(-180f, -3f)]   // a negative floor lets the spin reverse
    public void After_a_shot_the_cannon_spins_slowing_to_its_floor_and_then_follows_the_pointer_again(float minSpeed, float lastStep)
    {
        var (rig, cannon) = CannonRig();
        cannon.minSpeed = minSpeed;
        // One second makes sixty frames of spin. The shot's frame and the 58 after it stay just
        // inside that.
        cannon.canSpecifyAimTime = 1;
        var pointer = new Vector2(640, 720); // straight up from the view's centre
        Frame(rig, 1280, 720, pointer, press: true);
        Assert.Equal(720f - 3600f / 60, cannon.rotateSpeed, 3); // the shot's frame spins already
        float before = 0, after = 0;
        // From 660 the speed drops by 60 a frame, reaching the floor of 90 after 10 frames and
        // −180 after 14. The last of the 58 frames therefore turns at the floor's speed: 90 / 60 =
        // 1.5°, or −180 / 60 = −3°.
        for (var f = 0; f < 58; f++)
        {
            before = Rotations.ZAngle(cannon.Entity.Rotation);
            Frame(rig, 1280, 720, pointer);
            after = Rotations.ZAngle(cannon.Entity.Rotation);
        }
        Assert.Equal(minSpeed, cannon.rotateSpeed);
        Assert.Equal(lastStep, Turn(before, after), 2);
        while (cannon.TimeCountAfterShot < cannon.canSpecifyAimTime) Frame(rig, 1280, 720, pointer);
        // The frame in which the time is up already aims, so no further step is needed before this
        // check.
        Assert.Equal(0, Turn(90, Rotations.ZAngle(cannon.Entity.Rotation)), 2);
    }

    // what stands in the barrel's way, the target's hit points after one shot
    [Theory]
    [InlineData("", 1f)]
    [InlineData("  - { name: Screen, tag: Wall, layer: Wall, position: [60, 40], components: [ { BoxCollider2D: { size: [8, 80] } } ] }\n", 3f)]
    public void A_shot_hurts_the_first_receiver_along_the_barrel_and_shows_its_line_whatever_it_hits(string inTheWay, float hpLeft)
    {
        var (rig, cannon) = CannonRig("  - { name: Target, template: $test_enemy, position: [120, 40] }\n" + inTheWay);
        var target = rig.World.FindByName("Target")!.GetComponent<Enemy>()!;
        // This frame only aims, so the barrel already points at the target when the button goes
        // down.
        Frame(rig, 1280, 720, new Vector2(1280, 440)); // aims along +x
        Frame(rig, 1280, 720, new Vector2(1280, 440), press: true);
        // The cannon's power of 2 takes the target from 3 to 1. A wall in between takes the shot,
        // and the 3 remain.
        Assert.Equal(hpLeft, target.hp);
        Assert.Single(rig.World.Roots, e => e.Name == "shot_line");
        Assert.Equal(cannon.rotatePower, cannon.rotateSpeed); // the spin's speed (this cannon aims at once)
        Assert.Equal(0, cannon.TimeCountAfterShot);
    }

    [Fact]
    public void A_shot_at_nothing_still_shows_its_line_and_starts_the_spin()
    {
        var (rig, cannon) = CannonRig();
        // Shot is called directly and no frame follows, so the speed is still the full 720.
        cannon.Shot();
        Assert.Single(rig.World.Roots, e => e.Name == "shot_line");
        Assert.Equal(720f, cannon.rotateSpeed);
    }

    private const string GimmickScene = """
          - name: Gimmick
            position: [100, 0]
            components: [ { BulletSpawnGimmick: { bulletPref: $test_bullet, bulletSpawnInterval: 0.5 } } ]
        """;

    [Fact]
    public void A_gimmick_makes_no_bullet_while_the_hero_stands_near_and_one_at_once_when_they_step_away()
    {
        var rig = new Rig(GimmickScene);
        var gimmick = rig.World.FindByName("Gimmick")!.GetComponent<BulletSpawnGimmick>()!;
        rig.Player.Entity.Position = new Vector3(100, 24, 0); // exactly at the keep-away distance
        // Two seconds are four times the interval, so only the hero's nearness holds the bullet
        // back. That is why a single frame is enough once they stand at 25.
        rig.Frame(120);
        Assert.Null(gimmick.BulletInstance);
        rig.Player.Entity.Position = new Vector3(100, 25, 0);
        rig.Frame();
        Assert.Equal(new Vector3(100, 0, 0), gimmick.BulletInstance!.Entity.Position);
        Assert.Equal(Vector2.Zero, gimmick.BulletInstance.moveDirection); // not started: it waits to be caught
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 30 + 60)]   // a second of hit stop counts for nothing
    public void The_next_bullet_comes_the_interval_after_the_last_one_went(bool hitStop, int frames)
    {
        var rig = new Rig(GimmickScene);
        var gimmick = rig.World.FindByName("Gimmick")!.GetComponent<BulletSpawnGimmick>()!;
        // The hero stands far off, so that only the interval decides when a bullet comes.
        rig.Player.Entity.Position = new Vector3(-200, 0, 0);
        // Forty frames cover the interval of thirty, so the first bullet exists by now.
        rig.Frame(40);
        var first = gimmick.BulletInstance!;
        rig.World.Destroy(first.Entity);
        // The destruction takes effect at the end of this frame, and the interval is counted from
        // there. A hit stop begun afterwards falls wholly within the wait.
        rig.Frame();
        if (hitStop) HitStopper.HitStop(1);
        var n = 0;
        // The gimmick goes on naming the old bullet until it makes the next, so a change of
        // instance marks the new one.
        while (gimmick.BulletInstance == first && n < 300) { rig.Frame(); n++; }
        Assert.InRange(n, frames - 1, frames + 1);
    }

    /// <summary>
    /// Ends counts the finish events, so a test can tell a bonus that ended once from one that
    /// ended twice or not at all.
    /// </summary>
    private const string SpawnerScene = """
          - name: Spawner
            position: [300, 0]
            components: [ { BonusEnemySpawner: { maxEnemyNum: 5, enemyPref: $test_enemy, radius: 100, OnFinishBonus: [ { target: "@Ends", call: Holder.Poke } ] } } ]
          - name: Ends
            components: [ Holder ]
        """;

    private static (Rig rig, BonusEnemySpawner spawner, Holder ends) SpawnerRig()
    {
        var rig = new Rig(SpawnerScene);
        return (rig, rig.World.FindByName("Spawner")!.GetComponent<BonusEnemySpawner>()!, rig.World.FindByName("Ends")!.GetComponent<Holder>()!);
    }

    [Fact]
    public void A_bonus_started_with_an_empty_gun_ends_at_once_and_makes_no_enemy()
    {
        var (rig, spawner, ends) = SpawnerRig();
        spawner.StartBonusEnemySpawn();
        // The extra frames would reveal a second finish event or a late enemy.
        rig.Frame(5);
        Assert.Equal(1, ends.count);
        Assert.Empty(spawner.Enemies);
        Assert.False(spawner.Bonus);
    }

    [Fact]
    public void The_bonus_keeps_five_enemies_alive_in_its_band_replaces_the_dead_and_ends_when_the_gun_is_empty()
    {
        var (rig, spawner, ends) = SpawnerRig();
        rig.Gun.SetBulletDirect(20);
        spawner.StartBonusEnemySpawn();
        // Ten frames are twice what five enemies need at one a frame, so the limit is tested as
        // well.
        rig.Frame(10);
        Assert.Equal(5, spawner.Enemies.Count);
        Assert.All(spawner.Enemies, e => { Assert.Equal(300, e.Position.X); Assert.InRange(e.Position.Y, -100, 100); });

        var dead = spawner.Enemies[2];
        rig.World.Destroy(dead);
        rig.Frame(); // its destruction takes effect at the end of this frame
        // The count alone would look the same here with the dead entry still in the list; its
        // absence is checked only after the next frame.
        Assert.Equal(5, spawner.Enemies.Count);
        rig.Frame(); // the entry goes, and a replacement comes in the same step
        Assert.Equal(5, spawner.Enemies.Count);
        Assert.DoesNotContain(dead, spawner.Enemies);

        var straggler = spawner.Enemies[0];
        // At 481 from the spawner an enemy counts as lost, and the spawner destroys it although
        // nothing shot it.
        straggler.Position = new Vector3(300 - 481, 0, 0);
        rig.Frame();
        Assert.True(straggler.Destroyed);

        // The gun is emptied before the straggler's place can be filled, which leaves four of the
        // five alive below.
        rig.Gun.ResetBullet();
        rig.Frame(3);
        Assert.Equal(1, ends.count);
        Assert.Equal(4, spawner.Enemies.Count(e => !e.Destroyed)); // the living stay in the scene
    }
}
