using Catchfire.Tests.Support;

namespace Catchfire.Tests.Host;

public partial class WindowTests
{
    /// <summary>
    /// The game's own screens against small stored pictures: the lobby in Japanese (its signs and
    /// the language panel's 日本語 drawn with the Japanese font: the built-in font's boxes would
    /// differ there by far more than the tolerance) and a stage mid-fight, played by the bot, in a
    /// smaller window.
    /// </summary>
    [WindowTheory(NeedsFont = true)]
    [InlineData("lobby-ja", 1280, 720, new[] { "--lang", "ja", "--frames", "30" })]
    [InlineData("stage-en", 960, 540, new[] { "--lang", "en", "--autoplay", "--frames", "550", "--window-size", "960x540" })]
    public void A_screen_of_the_game_renders_at_the_window_size_like_its_reference(string name, int width, int height, string[] args)
    {
        var shot = Path.Combine(dir, $"{name}.png");
        var run = DesktopProgram.RunInWindow([.. args, "--seed", "4", "--screenshot", shot, "--data-dir", dir]);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}:\n{run.output}\n{run.error}");
        var picture = SmallImage.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        var small = picture.Shrink(4);
        var reference = Path.Combine(DesktopProgram.SourceRoot, "tests", "data", $"screen-{name}.png");
        if (Environment.GetEnvironmentVariable("CATCHFIRE_UPDATE_REFERENCE") == "1") small.Save(reference);

        var different = small.ShareDifferent(SmallImage.Load(reference), tolerance: 40);
        if (different > 0.002)
        {
            var actual = Path.Combine(Path.GetTempPath(), $"catchfire-screen-{name}-actual.png");
            small.Save(actual);
            Assert.Fail($"{different:P1} of the picture differs from {reference} (the shrunk screenshot is in {actual})");
        }
    }
}
