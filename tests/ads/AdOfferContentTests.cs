/*
 * Plays the lobby's ad offer through a headless session, with scripted keys in place of a user,
 * for a video that runs to its end and for one closed early. Each frame's keys are applied before
 * that frame runs, and the result is read as the change in the wallet's total.
 */
using System.Numerics;
using Catchfire.Ads;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Ads;

/// <summary>The game's own lobby, played with the keys: use the ad offer, watch the video.</summary>
[Collection(WorldCollection.Name)]
public class AdOfferContentTests
{
    /// <summary>
    /// Space opens the offer's window and Enter starts the video; the check at frame 60 falls
    /// between the two presses.
    /// </summary>
    private const string Script = """
        30 key down Space
        32 key up Space
        70 key down Enter
        72 key up Enter
        """;

    // simulation, money gained, counter after, the offer still standing
    [Theory]
    [InlineData(AdSimulation.none, 500f, 0, false)]
    [InlineData(AdSimulation.closeEarly, 0f, 10, true)]
    public void Watching_the_lobbys_offer_pays_its_coins_into_the_wallet(AdSimulation simulation, float gained, int counter, bool offerStands)
    {
        // The preset stores a counter of 10, which the early-closed row expects back unchanged and
        // the paid row expects as 0.
        var session = HeadlessRunner.CreateSession(new RunOptions
        {
            Seed = 3,
            Options = { ["platform"] = "pc" },
            Presets = { PreferencePreset.Parse("clearStagesForRewordAdSense=int:10") },
            AdSimulation = simulation,
        });
        var player = new InputScriptPlayer(InputScript.Parse(Script));
        // Adds both pots because banking during the run moves coins from one to the other without
        // changing the sum.
        float Total() => Wallet.instance!.money + Wallet.instance.tmpMoney;
        session.RunFrame(1 / 60f);
        var before = Total();
        var offer = session.World.FindByName("AdOffer")!;
        Assert.True(offer.ActiveInHierarchy);
        // Just above the offer, within its reach.
        Player.instance!.Position = offer.Position + new Vector3(0, 26, 0);
        for (var f = 1; f < 60 * 9; f++)
        {
            player.ApplyFrame(session.Frame, session.Input);
            session.RunFrame(1 / 60f);
            if (f == 60) Assert.True(session.World.FindByName("RewordAdSense")!.GetComponent<Window>()!.animator!.GetBool("active"));
        }
        Assert.Equal(gained, Total() - before);
        Assert.Equal(counter, RewordAdSense.clearStagesForRewordAdSense);
        Assert.Equal(offerStands, offer.ActiveSelf);
        Assert.Null(session.Ads.Video);
    }
}
