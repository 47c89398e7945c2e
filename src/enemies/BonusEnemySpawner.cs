using System.Numerics;
using Catchfire.Platform;
using Catchfire.Players;

namespace Catchfire.Enemies;

/// <summary>
/// Feeds enemies to the player's bonus volley after a clear: from <see cref="StartBonusEnemySpawn"/>
/// until the gun is empty it keeps up to <see cref="maxEnemyNum"/> copies of
/// <see cref="enemyPref"/> alive in a vertical band at its position (one new copy per frame at
/// most), drops those left 480 units behind, and raises <see cref="OnFinishBonus"/> once at the end.
/// </summary>
public sealed class BonusEnemySpawner : Behaviour
{
    public int maxEnemyNum = 5;
    public Entity? enemyPref;

    /// <summary>Half the height of the band enemies are placed in.</summary>
    public float radius;

    public SceneEvent OnFinishBonus = new();

    private bool bonus;
    private readonly List<Entity> enemies = new();

    /// <summary>True while the bonus runs.</summary>
    public bool Bonus => bonus;

    /// <summary>The enemies this spawner made that it still tracks (alive ones stay in the scene after the bonus).</summary>
    public IReadOnlyList<Entity> Enemies => enemies;

    /// <summary>Starts the bonus phase.</summary>
    public void StartBonusEnemySpawn() => bonus = true;

    protected override void Update()
    {
        if (!bonus) return;
        for (var i = 0; i < enemies.Count;)
        {
            if (enemies[i].Destroyed) enemies.RemoveAt(i);
            else i++;
        }
        if (Player.instance is not { } player || player.peaceMaker.GetSumBullets() <= 0)
        {
            bonus = false;
            OnFinishBonus.Invoke();
            return;
        }
        var p = Position;
        if (enemies.Count < maxEnemyNum && enemyPref is not null)
        {
            var u = World.Random.Range(0f, MathF.PI * 2);
            enemies.Add(Copy(enemyPref, new Vector3(p.X, p.Y + MathF.Sin(u) * radius, 0), Quaternion.Identity));
        }
        foreach (var e in enemies)
            if (!e.DestroyQueued && e.Position.X < p.X - 480) Destroy(e);
    }
}
