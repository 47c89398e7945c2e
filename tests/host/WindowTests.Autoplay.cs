/*
 * Plays one seeded bot session three ways, live in the window, replayed headless from its
 * recording and live headless, and requires the same summary from each.
 */
namespace Catchfire.Tests.Host;

public partial class WindowTests
{
    [WindowFact]
    public void The_bots_session_recorded_in_the_window_replays_headless_through_lobby_stage_and_clear()
    {
        var record = Path.Combine(dir, "bot.txt");

        // 2,000 frames: the lobby, the walk-in, tutorial stage 0 cleared, the new lobby and tutorial
        // stage 1 cleared too.
        var played = DesktopProgram.RunInWindow("--autoplay", "--record", record, "--frames", "2000", "--seed", "4", "--data-dir", dir);
        Assert.True(played.exitCode == 0, $"exit code {played.exitCode}:\n{played.output}\n{played.error}");
        // Neither --autoplay nor --seed is given, so the replay depends on the recording alone.
        var replayed = DesktopProgram.RunHeadless("--headless", "--input", record, "--frames", "2000");
        Assert.True(replayed.exitCode == 0, replayed.error);

        var inWindow = Summary(played.output);
        Assert.StartsWith("frames 2000,", inWindow);
        Assert.Equal(inWindow, Summary(replayed.output));
        // Equal summaries would not show that the bot's keys reached the recording, so this looks
        // for one.
        Assert.Contains("key down Right", File.ReadAllText(record));
        Assert.Contains("clears 2,", played.output);
        Assert.Equal(inWindow, Summary(DesktopProgram.RunHeadless("--headless", "--autoplay", "--frames", "2000", "--seed", "4").output));
    }
}
