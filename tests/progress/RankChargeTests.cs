using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform.Prefs;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Progress;

/// <summary>What the end of a run asks of the rank: a clear gains 10, the first failure of a stage after the tutorial costs 12.</summary>
[Collection(WorldCollection.Name)]
public class RankChargeTests
{
    [Theory]
    [InlineData("clear", 0, false, 10, 2)]
    [InlineData("failure", 3, false, -12, 2)]
    [InlineData("failure", 3, true, 0, 1)]      // a retry of the same stage costs nothing and shows the rank
    [InlineData("failure", 1, false, 0, 1)]     // during the tutorial only the rank shows
    [InlineData("failure", 0, false, 0, 0)]     // before the first clear nothing shows
    public void The_end_of_a_run_queues_the_rank_gauge_change(string end, int cleared, bool retrying, int gain, int visibility)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("finishedTutorial", cleared);
        var rig = StageRig.Build(prefs, extraScene: "  - { name: Clear, components: [ GameClearSequence ] }\n");
        rig.Frame();
        Udemae.instance!.Hide();
        GameManager.retrying = retrying;
        GameManager.OnGameStart();

        // The sequences' animations and the rank display's events call the steps after Play.
        if (end == "clear")
        {
            var clear = GameClearSequence.instance!;
            clear.Play();
            clear.StartAddUdemaeGaugeSequence();
            Udemae.instance!.LobbyReturnTiming();
        }
        else
        {
            rig.Player.Entity.Position = new Vector3(260, 0, 0);
            rig.Player.Damage();
            GameOverSequence.instance!.OnFinish1();
            GameOverSequence.instance.Finish();
        }

        var udemae = Udemae.instance!;
        Assert.Equal((gain, visibility), ((int)udemae.tmpGainUdemaeGauge, udemae.animator!.GetInteger("visibility")));
        Assert.True(Lobby.instance!.inLobby);
    }
}
