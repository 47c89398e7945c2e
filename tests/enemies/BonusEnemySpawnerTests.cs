/*
 * Checks the bonus spawner through the global Enemy registry: with an empty gun it finishes
 * without making an enemy, and with bullets it fills up to five and replaces losses. A Holder
 * wired to OnFinishBonus counts how often the bonus has ended.
 */
using Catchfire.Enemies;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Enemies;

[Collection(WorldCollection.Name)]
public class BonusEnemySpawnerTests
{
    private const string Spawner = """
          - name: Bonus
            position: [200, 0]
            components: [ { BonusEnemySpawner: { enemyPref: $test_enemy, radius: 50, OnFinishBonus: [ { target: "@Log", call: Holder.Poke } ] } } ]
          - { name: Log, components: [ Holder ] }
        """;

    [Fact]
    public void With_an_empty_gun_the_bonus_ends_at_once_and_makes_no_enemy()
    {
        var rig = new Rig(Spawner);
        rig.World.FindByName("Bonus")!.GetComponent<BonusEnemySpawner>()!.StartBonusEnemySpawn();
        // Three frames rather than one, so that a finish event raised again in a later frame would
        // show in the count.
        rig.Frame(3);
        Assert.Equal(1, rig.World.FindByName("Log")!.GetComponent<Holder>()!.count);
        Assert.Empty(Enemy.enemies);
    }

    [Fact]
    public void While_the_gun_holds_bullets_five_enemies_are_kept_in_the_band_one_new_a_frame()
    {
        var rig = new Rig(Spawner);
        rig.Gun.SetBulletDirect(3);
        rig.World.FindByName("Bonus")!.GetComponent<BonusEnemySpawner>()!.StartBonusEnemySpawn();
        rig.Frame(2);
        Assert.Equal(2, Enemy.enemies.Count);
        // Six more frames could have brought the total to eight; it stops at five.
        rig.Frame(6);
        Assert.Equal(5, Enemy.enemies.Count);
        // The band is vertical: x is the spawner's own 200, and y lies within the radius of 50
        // around it.
        Assert.All(Enemy.enemies, e => Assert.True(e.Position.X == 200 && MathF.Abs(e.Position.Y) <= 50));
        rig.World.Destroy(Enemy.enemies[0].Entity);
        rig.Frame(); // the destruction takes effect at the end of this frame
        Assert.Equal(4, Enemy.enemies.Count);
        // The gap is noticed one frame after the enemy has left the registry.
        rig.Frame();
        Assert.Equal(5, Enemy.enemies.Count);
        Assert.Equal(0, rig.World.FindByName("Log")!.GetComponent<Holder>()!.count);
    }
}
