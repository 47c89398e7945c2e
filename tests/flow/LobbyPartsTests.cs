using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;
using Catchfire.Tests.Support;
using Timer = Catchfire.Flow.Timer;

namespace Catchfire.Tests.Flow;

[Collection(WorldCollection.Name)]
public class LobbyPartsTests
{
    private const string Controllers = """
        animations:
          controllers:
            gate: { parameters: { open: bool }, states: { shut: {} } }
            ambience: { parameters: { Playing: trigger, Lobby: trigger }, states: { still: {} } }
        """;

    /// <summary>
    /// In a raw string with two dollar signs only double braces interpolate, so {{time}} is filled
    /// in while the single braces stay as YAML.
    /// </summary>
    private static World Build(float time = 0) => TestContent.World($$"""
        scene:
          - { name: Game, components: [ GameManager ] }
          - { name: Clock, components: [ TextLabel, { Timer: { text: "@Clock", time: {{time}} } } ] }
          - { name: Meter, components: [ TextLabel, { DistanceDisplay: { text: "@Meter" } } ] }
          - name: Door
            components:
              - Animator: { controller: gate }
              - Gate: { animator: "@Door", OnOpen: [ { target: "@Log", call: Holder.Add, arg: 1 } ], OnClose: [ { target: "@Log", call: Holder.Add, arg: 10 } ] }
          - { name: Air, components: [ { Animator: { controller: ambience } }, { AmbienceController: { animator: "@Air" } } ] }
          - { name: Log, components: [ Holder ] }
        """, 1, ("anim.yaml", Controllers));

    /// <summary>
    /// A missing entity or label ends in a null reference here, so a misspelt name fails the test
    /// at once.
    /// </summary>
    private static string Label(World w, string name) => w.FindByName(name)!.GetComponent<TextLabel>()!.text;

    /// <summary>
    /// Rounding goes towards minus infinity: -0.5 shows -1, where dropping the fraction would show
    /// 0. The timer is not started, so the step itself takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(-0.5f, "-1")]
    [InlineData(0f, "0")]
    public void The_timer_shows_its_seconds_rounded_down(float time, string shown)
    {
        var w = Build(time);
        w.Step(1 / 64f);
        Assert.Equal(shown, Label(w, "Clock"));
    }

    [Fact]
    public void A_started_timer_counts_game_time_down_past_zero_and_a_stopped_one_holds()
    {
        var w = Build(0.5f);
        Timer.instance!.StartTimer();
        // A step of 1/64 s has an exact binary form, so 64 of them make exactly one second, and
        // 0.5 - 1 can be compared with -0.5 without a tolerance.
        for (var i = 0; i < 64; i++) w.Step(1 / 64f);
        Assert.Equal(-0.5f, Timer.instance.time);
        Assert.Equal("-1", Label(w, "Clock"));
        Timer.instance.StopTimer();
        w.Step(1 / 64f);
        Assert.Equal(-0.5f, Timer.instance.time);
    }

    /// <summary>
    /// Unlike the timer, the meter cuts towards zero: -3.7 shows -3, where rounding down would show
    /// -4.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "0")]
    [InlineData(12.9f, "12")]
    [InlineData(-3.7f, "-3")]
    public void The_distance_meter_drops_the_fraction(float distance, string shown)
    {
        var w = Build();
        GameManager.distance = distance;
        w.Step(1 / 64f);
        Assert.Equal(shown, Label(w, "Meter"));
    }

    [Fact]
    public void A_gate_sets_its_picture_then_raises_its_event()
    {
        var w = Build();
        var gate = w.FindByName("Door")!.GetComponent<Gate>()!;
        var log = w.FindByName("Log")!.GetComponent<Holder>()!;
        gate.Open();
        Assert.True(gate.animator!.GetBool("open"));
        // Opening adds 1 and closing adds 10, so the sum tells which event was raised and how
        // often: 1 after Open, 11 after Close. A second opening event instead would give 2.
        Assert.Equal(1, log.count);
        gate.Close();
        Assert.False(gate.animator.GetBool("open"));
        Assert.Equal(11, log.count);
    }

    [Theory]
    [InlineData(true, "Playing")]
    [InlineData(false, "Lobby")]
    public void The_ambience_fires_its_trigger(bool playing, string trigger)
    {
        var w = Build();
        if (playing) AmbienceController.instance!.PlayingAmbience();
        else AmbienceController.instance!.LobbyAmbience();
        var animator = w.FindByName("Air")!.GetComponent<Animator>()!;
        Assert.True(animator.IsTriggerSet(trigger));
        // The other trigger has to stay unset as well, or the animator would be asked for both
        // moods at once.
        Assert.False(animator.IsTriggerSet(playing ? "Lobby" : "Playing"));
    }
}
