using Catchfire.Platform;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;

namespace Catchfire.Tests.Platform;

/// <summary>
/// The game's sounds as shipped, played at the volumes their sources give them: music stays under
/// the effects, and the busiest moment of a run (a shot that kills, catches, a sighting, over the
/// run's music) stays under full scale, where the device would clip it.
/// </summary>
public class ShippedSoundTests
{
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());

    private static AudioSource Source(string template, string? child = null)
    {
        var root = Content.Template(template);
        var entity = child is null ? root : root.Find(child) ?? throw new KeyNotFoundException($"{template} has no {child}");
        return entity.GetComponent<AudioSource>() ?? throw new KeyNotFoundException($"{template}/{child} has no AudioSource");
    }

    private static IEnumerable<AudioSource> AllSources() =>
        Content.Templates.Values.Concat(Content.Scenes.Values.SelectMany(s => s.Roots))
            .SelectMany(e => e.SelfAndDescendants()).SelectMany(e => e.Components).OfType<AudioSource>().Where(a => a.clip is not null);

    private static float Peak(AudioSource s) => s.clip!.samples.Max(MathF.Abs) * s.volume;

    [Fact]
    public void Every_loop_plays_under_every_effect_of_the_game()
    {
        var loops = AllSources().Where(s => s.loop).ToList();
        var effects = AllSources().Where(s => !s.loop && s.clip!.name.StartsWith("sfx_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(loops);
        foreach (var loop in loops)
        {
            Assert.True(Peak(loop) <= 0.15f, $"{loop.clip!.name} peaks at {Peak(loop):0.00} as played");
            Assert.True(loop.clip!.Length >= 4, $"{loop.clip.name} repeats every {loop.clip.Length:0.0} s");
        }
        // The small ticks (the gauge, the panel, a coin's bounce, a swallow's click) may go under it.
        string[] ticks = ["sfx_gauge_tick", "sfx_panel_tick", "sfx_coin", "sfx_eat"];
        foreach (var effect in effects.Where(e => !ticks.Contains(e.clip!.name)))
            Assert.True(loops.Max(Peak) < Peak(effect), $"{effect.clip!.name} plays under the music, at {Peak(effect):0.00}");
    }

    [Fact]
    public void The_busiest_moment_of_a_run_stays_under_full_scale()
    {
        // A shot that kills (its burst and the enemy's own hit sound, two death sounds at the ends
        // of their pitch range, its coin's bounce), two catches swallowed (their blips pitched up
        // by the bullets held) and a sighting, at every point of the run's music.
        var music = Source("music", "RunMusic");
        var moment = new (AudioSource source, float pitch, float at)[]
        {
            (Source("player_shot"), 1, 0), (Source("hit_effect"), 1, 0), (Source("turret", "Body"), 1, 0),
            (Source("enemy_death_sound"), 0.7f, 0), (Source("enemy_death_sound"), 1.3f, 0),
            (Source("coin_effect", "Coin"), 1, 0.05f),
            (Source("bullet_eat_effect"), 1, 0.01f), (Source("bullet_eat_effect", "Gulp"), 0.9f, 0.01f),
            (Source("bullet_eat_effect"), 1.5f, 0.04f), (Source("bullet_eat_effect", "Gulp"), 1.1f, 0.04f),
            (Content.Scene("scenes/game.yaml").Roots.Single(r => r.Name == "Sounds").GetComponent<AudioSource>()!, 1, 0),
        };
        var rate = music.clip!.sampleRate;
        var effects = new float[rate / 2];
        foreach (var (source, pitch, at) in moment)
        {
            Assert.Equal(rate, source.clip!.sampleRate);
            var s = source.clip.samples;
            var start = (int)(at * rate);
            for (var i = 0; start + i < effects.Length && i * pitch < s.Length - 1; i++)
            {
                var x = i * pitch;
                var k = (int)x;
                effects[start + i] += (s[k] + (s[k + 1] - s[k]) * (x - k)) * source.volume;
            }
        }
        var loud = effects.Max(MathF.Abs) + music.clip.samples.Max(MathF.Abs) * music.volume;
        Assert.True(loud < 1, $"the moment reaches {loud:0.00}");
    }
}
