using System.Runtime.CompilerServices;
using Catchfire.Ads;
using Catchfire.Autoplay;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Input;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

/// <summary>
/// A retry builds the stage anew and a clear the lobby and stage: what they replace is destroyed
/// and must become garbage, or a long session's memory grows run by run.
/// </summary>
[Collection(WorldCollection.Name)]
public class ReplacedFieldTests
{
    [Fact]
    public void The_lobby_and_stages_that_a_retry_and_a_clear_replace_are_let_go_by_the_game_and_the_bot()
    {
        var run = GameRun.Game();
        run.Frame();
        var bot = new AutoPlayer(seed: 1);
        var events = new List<InputEvent>();
        var replaced = UseThenReplace(run, bot, events);
        // A physics step has run since: its lists name the destroyed colliders for one step only.
        run.Frame(3);
        bot.BeforeFrame(run.World, events);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var (name, copy) in replaced)
            Assert.False(copy.IsAlive, $"the replaced {name} is still reachable");
    }

    // Kept out of the test's own frame, so no local of the test holds a replaced copy.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string, WeakReference)> UseThenReplace(GameRun run, AutoPlayer bot, List<InputEvent> events)
    {
        var maker = StageMaker.instance!;
        var replaced = new List<(string, WeakReference)> { ("lobby", new(maker.lobbyInstance!)), ("first stage", new(maker.stageInstance!)) };
        // The bot looks the lobby over (its start trigger, its shops) and the ad offer is used.
        bot.BeforeFrame(run.World, events);
        Lobby.instance!.rewordAdSenseCaller!.GetComponent<AdSenseWindowCaller>()!.CallAdSenseWindow();
        Assert.NotNull(RewordAdSense.instance!.caller);

        maker.RemakeStage();
        run.Frame();
        replaced.Add(("retried stage", new(maker.stageInstance!)));
        maker.DestroyAllStage();
        maker.MakeLobbyStage();
        run.Frame();
        Assert.All(replaced, r => Assert.True(((Entity)r.Item2.Target!).Destroyed));
        return replaced;
    }
}
