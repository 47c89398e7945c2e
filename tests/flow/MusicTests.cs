using Catchfire.Flow;
using Catchfire.Platform.Input;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Flow;

/// <summary>The game's music follows the ambience: the lobby's loop in the lobby, the run's loop in a run.</summary>
[Collection(WorldCollection.Name)]
public class MusicTests
{
    [Fact]
    public void The_lobbys_loop_gives_way_to_the_runs_and_comes_back_after_a_clear()
    {
        var run = GameRun.Game();
        run.Frame();
        Assert.Equal(["bgm_lobby"], Playing(run));

        run.Press(Key.Right); // held through the run: straight on reaches tutorial stage 0's flag
        run.Until(() => GameManager.phase == GameManager.Phase.playing, 600, "the run starts");
        run.Frame(40); // the ambience's change takes 0.6 s
        Assert.Equal(["bgm_run"], Playing(run));

        run.Until(() => GameClearSequence.instance!.playing, 1500, "the flag is passed");
        run.Until(() => !GameClearSequence.instance!.playing, 900, "the clear ends in the new lobby");
        run.Frame(40);
        Assert.Equal(["bgm_lobby"], Playing(run));
    }

    private static string[] Playing(GameRun run) => run.World.Audio.Loops.Select(s => s.clip!.name).ToArray();
}
