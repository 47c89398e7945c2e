using System.Numerics;
using Catchfire.Platform;
using Catchfire.Players;

namespace Catchfire.Enemies;

/// <summary>
/// Feeds enemies to the player during the bonus after a cleared run: from
/// <see cref="StartBonusEnemySpawn"/> on, it keeps up to <see cref="maxEnemyNum"/> copies of
/// <see cref="enemyPref"/> alive in a band of ±<see cref="radius"/> about its own height (one new
/// one a frame), destroys those left more than 480 units behind it, and ends the bonus with
/// <see cref="OnFinishBonus"/> as soon as the player's gun holds no bullets. Enemies still alive
/// then stay in the scene.
/// </summary>
public sealed class BonusEnemySpawner : Behaviour
{
    /// <summary>Enemies farther behind the spawner than this (in x) are destroyed.</summary>
    public const float LeftBehind = 480;

    public int maxEnemyNum = 5;
    public Entity? enemyPref;

    /// <summary>Half the height of the band enemies are placed in.</summary>
    public float radius;
    public SceneEvent OnFinishBonus = new();

    private bool bonus;
    private readonly List<Entity> enemies = new();

    /// <summary>True while the bonus runs.</summary>
    public bool Bonus => bonus;

    /// <summary>The enemies this spawner made that it still tracks.</summary>
    public IReadOnlyList<Entity> Enemies => enemies;

    /// <summary>Starts the bonus (the clear sequence calls this).</summary>
    public void StartBonusEnemySpawn() => bonus = true;

    protected override void Update()
    {
        if (!bonus) return;
        for (var i = 0; i < enemies.Count;)
        {
            if (enemies[i].Destroyed) enemies.RemoveAt(i);
            else i++;
        }
        var gun = Player.instance?.peaceMaker;
        if (gun is null || gun.GetSumBullets() <= 0)
        {
            bonus = false;
            OnFinishBonus.Invoke();
            return;
        }
        var at = Position;
        if (enemies.Count < maxEnemyNum && enemyPref is not null)
        {
            var u = World.Random.Range(0f, 2 * MathF.PI);
            enemies.Add(Copy(enemyPref, new Vector3(at.X, at.Y + MathF.Sin(u) * radius, 0), Quaternion.Identity));
        }
        foreach (var e in enemies)
            if (e.Position.X < at.X - LeftBehind) Destroy(e);
    }
}
