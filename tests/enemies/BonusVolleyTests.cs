/*
 * Plays a whole stage clear and follows its bonus from start to end. The hero is put by the clear
 * flag, the bonus begins, and the test then watches every frame until the volley has used up the
 * bullets. It records which balloons came and how many lived at once, and at the end checks the
 * gun, the money and the return to the lobby.
 */
using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Prefs;
using Catchfire.Progress;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Enemies;

/// <summary>The game's clear sequence spends its bonus volley on the balloons its bonus spawner brings in.</summary>
[Collection(WorldCollection.Name)]
public class BonusVolleyTests
{
    [Fact]
    public void A_clear_brings_in_balloons_while_the_gun_has_bullets_and_its_volley_pays_for_them()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("finishedTutorial", 3);
        var run = GameRun.OneStage(store);
        run.Frame(30);
        run.StartRun();
        var spawner = run.World.FindByName("BonusSpawner")!.GetComponent<BonusEnemySpawner>()!;
        var flag = StageMaker.instance!.stageInstance!.GetComponentInChildren<ClearFlag>()!;
        Assert.False(spawner.Bonus);

        run.Player.Position = flag.Position + new Vector3(2, 0, 0);
        run.Until(() => spawner.Bonus, 5, "the bonus starts with the clear");
        // Both purses are added up, so money moved from one to the other does not pass for a gain.
        var pot = Wallet.instance!.tmpMoney + Wallet.instance.money;
        var seen = new HashSet<Entity>();
        var most = 0;
        run.Until(() =>
        {
            foreach (var e in spawner.Enemies) seen.Add(e);
            // The spawner's list can still hold destroyed entities, so only the living count
            // towards the limit of five.
            most = Math.Max(most, spawner.Enemies.Count(e => !e.Destroyed));
            return !spawner.Bonus;
        }, 900, "the volley runs out");

        Assert.Equal(5, most);
        Assert.True(seen.Count > 5, $"only {seen.Count} balloons came"); // shot ones were replaced
        Assert.True(seen.Any(e => e.Destroyed), "the volley burst none");
        // The bonus lasts only as long as the gun holds bullets.
        Assert.Equal(0, run.Player.peaceMaker.GetSumBullets());
        Assert.True(Wallet.instance.tmpMoney + Wallet.instance.money > pot);
        run.Until(() => !GameClearSequence.instance!.playing, 900, "the clear ends in the lobby");
    }
}
