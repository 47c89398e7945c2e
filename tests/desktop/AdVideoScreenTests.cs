/*
 * Runs a simulated rewarded ad and the screen that shows it on one hand-stepped clock, and checks
 * the text on the screen and the order of the ad's callbacks. The constructor of Playing loads an
 * ad and shows it, so a test begins with the video at its start. The test then moves time on with
 * Seconds and reads the screen and the list of callbacks heard.
 */
using Catchfire.Host;
using Catchfire.Host.UI;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Platform.Rendering;

namespace Catchfire.Tests.Desktop;

/// <summary>The simulated ads' placeholder video as the desktop shows it over the game, in a 1280×720 window.</summary>
public class AdVideoScreenTests
{
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());

    private sealed class Playing
    {
        public readonly SimulatedAdService service = new();
        public readonly AdVideoScreen screen;
        public readonly List<string> heard = new();

        public Playing(HostLanguage language)
        {
            var settings = new HostSettings(new MemoryPreferenceStore());
            settings.SetLanguage(language);
            screen = new AdVideoScreen(Content, settings);
            IRewardedAd? ad = null;
            service.LoadRewardedAd("unit", service.CreateRequest(), (loaded, _) => ad = loaded);
            // The ad comes through the load callback, so the clock has to run before ad is used;
            // Show would otherwise be called on null.
            Seconds(1);
            ad!.OnAdFullScreenContentClosed += () => { lock (heard) heard.Add("closed"); };
            ad.Show(_ => { lock (heard) heard.Add("reward"); });
            // No time passes here: the single pass only lets the screen pick up the video just
            // shown.
            Seconds(0);
        }

        /// <summary>Runs the service's clock and the screen, frame by frame, as the window does.</summary>
        public void Seconds(float s, params InputEvent[] events)
        {
            var frames = (int)MathF.Round(s * 60);
            // Pass 0 delivers the events without advancing the service, so a call makes one pass
            // more than its frames: 0.1 s is 6 advances and 7 updates.
            for (var f = 0; f <= frames; f++)
            {
                if (f > 0) service.Advance(1 / 60f);
                screen.Sync(service.Video, 1280, 720);
                screen.Update(f == 0 ? events : [], 1 / 60f);
            }
        }

        public string Text(string entity) => screen.World!.FindByName(entity)!.GetComponent<TextLabel>()!.text;
    }

    [Theory]
    [InlineData(HostLanguage.ja, "報酬まで あと 5 秒", "報酬まで あと 3 秒", "報酬を獲得しました！")]
    [InlineData(HostLanguage.en, "Reward in 5 s", "Reward in 3 s", "Reward earned!")]
    public void The_video_counts_down_to_its_reward_and_then_goes_by_itself(HostLanguage language, string start, string later, string earned)
    {
        var p = new Playing(language);
        Assert.True(p.screen.IsOpen);
        Assert.Equal(start, p.Text("Countdown"));
        // 2.5 s of the 5 are left, and the countdown reads 3: it rounds up. The next 2.6 s bring
        // the total to 5.1, just past the reward.
        p.Seconds(2.5f);
        Assert.Equal(later, p.Text("Countdown"));
        p.Seconds(2.6f);
        Assert.Equal(earned, p.Text("Countdown"));
        p.Seconds(1);
        Assert.False(p.screen.IsOpen);
        Assert.Equal(new[] { "reward", "closed" }, p.heard);
    }

    [Fact]
    public void Clicking_the_close_control_before_the_reward_closes_the_video_with_none()
    {
        var p = new Playing(HostLanguage.en);
        p.Seconds(1);
        var close = p.screen.World!.FindByName("Close")!.Position;
        p.Seconds(0.1f, InputEvent.PointerAt(close.X, close.Y), InputEvent.MouseDown(MouseButton.Left));
        p.Seconds(0.5f, InputEvent.MouseUp(MouseButton.Left));
        Assert.False(p.screen.IsOpen);
        // Runs past the 5 s mark, so a reward paid late, after the close, would show up in the
        // list.
        p.Seconds(6);
        Assert.Equal(new[] { "closed" }, p.heard);
    }
}
