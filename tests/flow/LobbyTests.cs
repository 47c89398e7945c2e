/*
 * Checks what the lobby sets up from saved progress and when it writes the wallet back. Progress
 * is put into a store before RunRig is built on it, and the first frame then furnishes the lobby
 * from those values. The saving test steps the world itself in exact fractions of a second,
 * because it looks at the very step on which the lobby's count passes one second.
 */
using Catchfire.Ads;
using Catchfire.Flow;
using Catchfire.Platform.Prefs;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

[Collection(WorldCollection.Name)]
public class LobbyTests
{
    /// <summary>
    /// Keeps values in memory through the inner store and only counts the flushes, so a test can
    /// tell a value that was set from a save that was asked for.
    /// </summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();
        public int flushes;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public void Flush() => flushes++;
    }

    /// <summary>
    /// Keys show only before the first clear and the monitor from the first clear on, while both
    /// gates wait for the third.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, true, true)]
    public void The_lobby_furnishes_itself_by_the_runs_cleared(int cleared, bool keys, bool monitor, bool gatesOpen)
    {
        var store = new CountingStore();
        store.SetInt("finishedTutorial", cleared);
        var run = new RunRig(store);
        run.Frame();
        var lobby = run.Lobby;
        Assert.Equal(keys, lobby.keys!.ActiveSelf);
        Assert.Equal(monitor, lobby.monitor!.ActiveSelf);
        Assert.Equal(gatesOpen, lobby.shopGate!.animator!.GetBool("open"));
        Assert.Equal(gatesOpen, lobby.practiceGate!.animator!.GetBool("open"));
        // The terminal stays hidden even with the tutorial done; a fresh start has no failed stage
        // behind it.
        Assert.False(lobby.stageReroller!.ActiveSelf);
        Assert.True(lobby.backCameraWall!.ActiveSelf);
    }

    // counter, offer shown, loads asked for (the ad logic asks for one on its own first frame)
    [Theory]
    [InlineData(9, false, 1)]
    [InlineData(10, true, 2)]
    public void The_ad_offer_stands_from_ten_on_and_asks_for_an_ad(int counter, bool shown, int requests)
    {
        var store = new CountingStore();
        store.SetInt("clearStagesForRewordAdSense", counter);
        var ads = new FakeAdService();
        var run = new RunRig(store, ads);
        run.Frame();
        Assert.Equal(shown, run.Lobby.rewordAdSenseCaller!.ActiveSelf);
        // The offer's own request comes on top of the ad logic's first, which makes 2 at a counter
        // of 10 and leaves 1 at 9.
        Assert.Equal(requests, ads.loads.Count);
    }

    [Fact]
    public void The_lobby_banks_and_flushes_once_more_than_a_second_has_passed_and_not_during_a_run()
    {
        var store = new CountingStore();
        var run = new RunRig(store);
        var wallet = run.Wallet();
        run.World.Step(1 / 64f); // first frame: the count starts
        wallet.AddTmpMoney(5);
        // The loop starts at 1 because the first frame already counted: 1 + 63 steps of 1/64 s
        // give exactly 1, which is not yet more than a second.
        for (var i = 1; i < 64; i++) run.World.Step(1 / 64f);
        Assert.Equal(1f, run.Lobby.saveTimeCount); // exactly one second: not yet
        Assert.Equal(0, store.flushes);
        Assert.Equal(5, wallet.tmpMoney);
        // The 65th step takes the count past 1, which banks the 5, flushes once and sets the count
        // back to 0.
        run.World.Step(1 / 64f);
        Assert.Equal(0, run.Lobby.saveTimeCount);
        Assert.Equal(1, store.flushes);
        Assert.Equal(0, wallet.tmpMoney);
        Assert.Equal(5, store.GetFloat("money"));

        run.Lobby.inLobby = false;
        // 200 steps are 3.125 s, enough for several saves if the count ran outside the lobby.
        for (var i = 0; i < 200; i++) run.World.Step(1 / 64f);
        Assert.Equal(1, store.flushes);
        Assert.Equal(0, run.Lobby.saveTimeCount);
    }
}
