using Catchfire.Autoplay;
using Catchfire.Flow;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Autoplay;

/// <summary>The bot plays the game as it ships: whole runs, the same for a seed, and its keys replay.</summary>
[Collection(WorldCollection.Name)]
public class AutoplayTests
{
    private static RunOptions Game(int seed, long frames) => new()
    {
        Seed = seed,
        Frames = frames,
        Content = HeadlessRunner.LoadContent(new RunOptions()).content,
        Options = new() { ["platform"] = "pc" },
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_clears_runs_and_its_recorded_keys_replay_to_the_same_state(int seed)
    {
        var bot = new AutoPlayer(seed);
        var recording = new InputScript();
        var played = Game(seed, 6000);
        played.Auto = bot;
        played.Record = recording;
        var summary = HeadlessRunner.Run(played);

        Assert.True(bot.Runs >= 3 && bot.Clears >= 2, $"the bot plays whole runs: {bot.Report()}");
        // The replay below then goes through the shops too.
        Assert.True(bot.Purchases >= 1, $"the bot buys between runs: {bot.Report()}");
        // Every run started has ended in a clear or a failure, but the one still being played.
        var playing = GameManager.phase == GameManager.Phase.playing && !GameClearSequence.instance!.playing && !GameOverSequence.instance!.playing;
        Assert.Equal(bot.Runs, bot.Clears + bot.Failures + (playing ? 1 : 0));
        var again = Game(seed, 6000);
        again.Auto = new AutoPlayer(seed);
        Assert.Equal(summary, HeadlessRunner.Run(again));

        // The keys alone, as a recording holds them, without the bot.
        var replay = Game(seed, 6000);
        replay.Input = InputScript.Parse(recording.ToString());
        Assert.Equal(summary, HeadlessRunner.Run(replay));
    }

    [Fact]
    public void A_soak_of_the_bot_and_random_input_keeps_the_world_bounded()
    {
        var soak = new SoakInput(seed: 7, warmup: 1500);
        var run = Game(7, 6000);
        run.Auto = soak;
        HeadlessRunner.Run(run);

        Assert.True(soak.Bot.Runs >= 2, soak.Bot.Report());
        Assert.InRange(soak.MaxEntities, 1, 2000);
        Assert.InRange(soak.MaxBullets, 0, 1000);
        Assert.InRange(soak.MaxEnemies, 0, 100);
        Assert.InRange(soak.MaxOtherRegistry, 1, 100);
        Assert.True(soak.LaterLobbies >= 1, soak.Report());
        Assert.True(soak.HeapGrowth < 0.10, soak.Report());
    }
}
