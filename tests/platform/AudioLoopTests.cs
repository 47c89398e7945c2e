/*
 * Checks where an AudioSource shows up in its world: a looping clip sits in world.Audio.Loops, a
 * clip heard once goes to world.Audio.Pending. Scene builds a one-entity world from YAML, and each
 * test then drives the source and reads those collections back. The source has playOnAwake set, so
 * it has already started once before a test makes its first call.
 */
using Catchfire.Platform;
using Catchfire.Platform.Audio;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>A looping source sounds from Play until Stop, or until it stops being active and enabled.</summary>
[Collection(WorldCollection.Name)]
public class AudioLoopTests
{
    private const string Sounds = "sounds:\n  hum: { wave: sine, frequency: 220, duration: 0.5 }\n";

    /// <summary>
    /// The $$ string keeps single braces as YAML and fills in only {{...}}. The bool is spelled out
    /// because C# would format it as "True".
    /// </summary>
    private static (World world, AudioSource source) Scene(bool loop = true)
    {
        var world = TestContent.World($$"""
            scene:
              - name: Hum
                components: [ { AudioSource: { clip: hum, loop: {{(loop ? "true" : "false")}}, playOnAwake: true } } ]
            """, 1, ("sounds.yaml", Sounds));
        return (world, world.FindByName("Hum")!.GetComponent<AudioSource>()!);
    }

    [Theory]
    [InlineData("deactivated")]
    [InlineData("disabled")]
    [InlineData("stopped")]
    [InlineData("destroyed")]
    public void A_loop_plays_from_its_start_until_it_is_ended(string how)
    {
        var (world, source) = Scene();
        world.Step(1 / 60f);
        Assert.Equal([source], world.Audio.Loops);
        Assert.True(source.isPlaying);
        Assert.Empty(world.Audio.Pending); // not queued as a sound heard once

        switch (how)
        {
            case "deactivated": source.Entity.SetActive(false); break;
            case "disabled": source.Enabled = false; break;
            case "stopped": source.Stop(); break;
            case "destroyed": world.Destroy(source.Entity); break;
        }
        // A frame passes before the checks, so the loop must be gone by the end of the next step,
        // not at the moment of the call.
        world.Step(1 / 60f);

        Assert.Empty(world.Audio.Loops);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_loop_played_again_while_playing_sounds_once_and_comes_back_with_its_entity()
    {
        var (world, source) = Scene();
        source.Play();
        // playOnAwake was the first start and Play the second; two entries would fail here.
        Assert.Single(world.Audio.Loops);

        source.Entity.SetActive(false);
        source.Entity.SetActive(true); // playOnAwake starts it again
        Assert.Single(world.Audio.Loops);
    }

    [Fact]
    public void A_source_that_does_not_loop_is_queued_once_per_play()
    {
        var (world, source) = Scene(loop: false);
        source.Play();

        Assert.Empty(world.Audio.Loops);
        Assert.Equal(2, world.Audio.Pending.Count); // its playOnAwake and this one
    }
}
