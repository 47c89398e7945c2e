/*
 * Plays pieces of the shipped demo content without a window and checks what a player would see and
 * hear: sprite frames, animator states, colours, label texts and queued sounds. The first two
 * tests copy templates into a world of their own and step it by hand at 60 frames per second. The
 * last runs the demo scene through a headless session, because the language comes from the
 * preferences handed to it.
 */
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>The shipped demo pieces: a walking character, a flashing gem and a sound button.</summary>
[Collection(WorldCollection.Name)]
public class DemoAnimationTests
{
    /// <summary>
    /// Static, so the content is loaded once although xUnit makes a new instance of the class for
    /// each case.
    /// </summary>
    private static readonly ContentLibrary Shipped = ContentLoader.Load(ContentPaths.Find());

    [Fact]
    public void The_walker_walks_its_cycle_rests_in_idle_and_steps_audibly()
    {
        var world = new World(1, Shipped);
        var walker = world.Copy(Shipped.Template("demo_walker"));
        var body = walker.FindChild("Body")!.GetComponent<SpriteRenderer>()!;
        var seen = new HashSet<int>();
        var steps = 0;
        var restedInIdle = false;
        // 90 units at 36 per second: 2.5 s out, then 1.5 s of rest.
        for (var f = 0; f < 240; f++)
        {
            world.Step(1 / 60f);
            seen.Add(body.frame);
            // Adds up over the frames, so the total is right only while a sound stays in Pending
            // for a single frame.
            steps += world.Audio.Pending.Count(s => s.clip.name == "demo_step");
            // The first 60 frames are skipped so that an idle state before the walk gets going
            // cannot pass for the rest after it.
            if (walker.GetComponent<Animator>()!.CurrentState == "idle" && f > 60) restedInIdle = true;
        }
        // The 240 frames are 4 s, just the walk and the rest, so the walker is still at the far
        // end here.
        Assert.Equal(90f, walker.LocalPosition.X, 3);
        // Frames 2 to 5 must each have shown; other frames may have shown as well.
        Assert.Superset(new HashSet<int> { 2, 3, 4, 5 }, seen);
        Assert.True(restedInIdle);
        Assert.InRange(steps, 8, 12); // two a half-second cycle over 2.5 s
        // A half turn can be reported as 180 or -180 degrees, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(walker.LocalEulerAngles.Y), 3); // turned round for the way back
    }

    [Fact]
    public void The_gem_flashes_and_the_button_plays_its_chime()
    {
        var world = new World(1, Shipped);
        var gem = world.Copy(Shipped.Template("demo_flasher")).GetComponent<SpriteRenderer>()!;
        var button = world.Copy(Shipped.Template("demo_sound_button"));
        var colours = new HashSet<Color>();
        for (var f = 0; f < 30; f++)
        {
            world.Step(1 / 60f);
            colours.Add(gem.color);
        }
        // Exactly two colours in half a second means a hard switch: a fade would add the shades in
        // between.
        Assert.Equal(2, colours.Count);

        button.GetComponent<Button>()!.Click();
        // Read before the next step, since the click queues its sound at once; the animator's
        // state and the label's colour are looked at after a step.
        Assert.Equal("demo_chime", Assert.Single(world.Audio.Pending).clip.name);
        Assert.True(Shipped.Asset<AudioClip>("demo_chime").samples.Length > 0);
        world.Step(1 / 60f);
        Assert.Equal("pulse", button.GetComponent<Animator>()!.CurrentState);
        Assert.NotEqual(Color.White, button.FindChild("Label")!.GetComponent<TextLabel>()!.color);
    }

    [Theory]
    [InlineData(0, "矢印キー")]
    [InlineData(1, "Arrows")]
    public void The_demos_line_of_controls_is_in_the_language_chosen(int langType, string startsWith)
    {
        var prefs = new Catchfire.Platform.Prefs.MemoryPreferenceStore();
        prefs.SetInt(Catchfire.Presentation.Language.LangTypeKey, langType);
        var session = HeadlessRunner.CreateSession(new RunOptions { Content = Shipped, Scene = "scenes/demo.yaml", Prefs = prefs });
        session.RunFrame(1 / 60f);
        // Inactive children are filtered out, so a second language left switched on would fail the
        // check for a single line.
        var shown = session.World.FindByName("Hint")!.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<TextLabel>()!.text).ToList();
        Assert.Single(shown);
        Assert.StartsWith(startsWith, shown[0]);
    }
}
