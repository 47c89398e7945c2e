/*
 * Hands a window run made with ProgressRestartTests.Progress to AssertRestarted, which judges it
 * with the same folder.
 */
namespace Catchfire.Tests.Host;

public partial class WindowTests
{
    [WindowFact]
    public void Progress_saved_by_the_window_is_where_the_next_run_starts() =>
        ProgressRestartTests.AssertRestarted(dir, DesktopProgram.RunInWindow(["--data-dir", dir, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "3", .. ProgressRestartTests.Progress]));
}
