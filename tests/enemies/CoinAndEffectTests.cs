/*
 * Checks short-lived effects in a small test world: coins, the effect of a swallowed bullet, and
 * AutoDelete. The templates and animations are defined here, so the numbers in the tests can be
 * worked out from this code. Time moves only through rig.Frame, at sixty frames to the second, and
 * a hit stop of one second therefore spans about sixty frames in which effects must stand still.
 */
using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Stage;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Enemies;

/// <summary>Coins that slide, hop and fade on game time; the swallow effect of a caught bullet; effects that end themselves.</summary>
[Collection(WorldCollection.Name)]
public class CoinAndEffectTests
{
    /// <summary>
    /// Both templates refer to themselves and to their children by name. The empty line at the end
    /// gives the text a final line break, which a raw string otherwise lacks, so that more YAML can
    /// follow it.
    /// </summary>
    private const string Templates = """
          test_coin:
            components:
              - CoinEffect: { gravity: 1000, coinYSpeed: 170, coinBounceCoef: 0.5, deceleration: 120, visibleCount: 0.7, coin: "@Coin", groundSound: "@Coin", animator: "@test_coin" }
              - Animator: { controller: coin_params }
            children:
              - name: Coin
                components: [ { AudioSource: { clip: tick } } ]
          test_eat:
            components:
              - BetweenPositioner: { withoutZ: true }
              - BulletEatEffect: { betweenPositioner: "@test_eat", audio: "@test_eat", eatAudio: "@Gulp" }
              - Animator: { controller: eat }
              - AudioSource: { clip: tick }
            children:
              - { name: Gulp, components: [ { AudioSource: { clip: tick } } ] }

        """;

    /// <summary>
    /// The eat clip moves BetweenPositioner.progress from 0 to 1 in 0.1 s, which is six frames. The
    /// coin's controller has one state without a clip, so its parameters hold just what the coin
    /// writes to them.
    /// </summary>
    private const string More = """
        sounds:
          tick: { wave: square, frequency: 880, duration: 0.01 }
        animations:
          clips:
            eat: { length: 0.1, curves: [ { property: BetweenPositioner.progress, keys: { 0: 0, 0.1: 1 } } ] }
          controllers:
            coin_params:
              parameters: { coinType: int, rotateSpeed: float, timeScale: { type: float, default: 1 }, visibility: { type: float, default: 1 }, Ground: trigger }
              states: { still: }
            eat: { states: { eat: { clip: eat } } }
        """;

    private static Rig NewRig() => new("", Templates, more: ("more.yaml", More));

    /// <summary>
    /// The values are changed after the copy but before the coin's first frame. The visibility test
    /// relies on this: its coin measures its fading against the life given here and not against the
    /// template's 0.7.
    /// </summary>
    private static CoinEffect Coin(Rig rig, float bounce = 0.5f, float life = 0.7f)
    {
        var coin = rig.World.Copy(rig.World.Content!.Template("test_coin"), new Vector3(10, 20, 0), Quaternion.Identity).GetComponent<CoinEffect>()!;
        coin.coinBounceCoef = bounce;
        coin.visibleCount = life;
        return coin;
    }

    [Fact]
    public void Every_coin_starts_with_a_whole_speed_from_32_to_127_one_of_three_looks_and_a_way_to_turn()
    {
        var rig = NewRig();
        var coins = Enumerable.Range(0, 60).Select(_ => Coin(rig)).ToList();
        rig.Frame();
        foreach (var c in coins)
        {
            // One frame takes 120 / 60 = 2 off the speed, so a coin read at 48 started at 50.
            // Adding it back lets the whole number be checked.
            var first = c.speed + c.deceleration * (1 / 60f); // one frame of slowing down since
            Assert.InRange(first, 32, 127);
            Assert.Equal(MathF.Round(first), first, 3);
            Assert.Equal(1, c.Move.Length(), 4);
            Assert.InRange(c.animator!.GetInteger("coinType"), 0, 2);
            Assert.Contains(c.animator.GetFloat("rotateSpeed"), new[] { -1f, 1f });
        }
        // Sixty coins are plenty for each look and both turning directions to come up at least
        // once.
        Assert.Equal(3, coins.Select(c => c.animator!.GetInteger("coinType")).Distinct().Count());
        Assert.Equal(2, coins.Select(c => c.animator!.GetFloat("rotateSpeed")).Distinct().Count());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]   // no bounce: the coin lies on the floor from its first landing
    public void A_coin_hops_lower_by_about_the_bounce_share_squared_and_then_touches_the_floor_every_frame(float bounce)
    {
        var rig = NewRig();
        var coin = Coin(rig, bounce, life: 10);
        coin.gravity = 300; // slow hops, many frames each, so the frames catch their tops
        var peaks = new List<float>();
        var contacts = new List<bool>();
        float height = 0, last = 0;
        var rising = true;
        for (var f = 0; f < 300; f++)
        {
            // A growing count of queued sounds is how the test notices that the coin touched the
            // floor in this frame.
            var before = rig.World.Audio.TotalQueued;
            rig.Frame();
            contacts.Add(rig.World.Audio.TotalQueued > before);
            height = coin.coin!.LocalPosition.Y;
            // A top is noted one frame late, when the height first drops below the last one. Lying
            // at height 0 does not count as rising, so a resting coin adds no tops.
            if (rising && height < last) peaks.Add(last);
            rising = height >= last && height > 0;
            last = height;
        }
        if (bounce > 0)
        {
            Assert.True(peaks.Count >= 3, string.Join(", ", peaks));
            // Height goes with the square of the speed, so a bounce of 0.5 leaves a quarter: a top
            // of 40 is followed by about 10, then 2.5. The margin allows for tops that fall
            // between two frames.
            for (var i = 1; i < 3; i++) Assert.InRange(peaks[i] / peaks[i - 1], 0.22f, 0.28f);
        }
        // Resting is no state of its own: the floor is met, with its sound, in every frame.
        Assert.All(contacts.TakeLast(30), Assert.True);
        Assert.Equal(0, height);
    }

    [Fact]
    public void A_coin_slows_and_slides_back_once_its_speed_turns_negative()
    {
        var rig = NewRig();
        var coin = Coin(rig, life: 10);
        var start = new Vector2(10, 20);
        var along = new List<float>();
        // In 2.5 s the coin loses 120 × 2.5 = 300 of speed, so even the fastest start of 127 ends
        // well below zero.
        for (var f = 0; f < 150; f++)
        {
            rig.Frame();
            // The distance is measured along the coin's own direction, so sliding back shows as a
            // falling number whichever way the coin went.
            along.Add(Vector2.Dot(new Vector2(coin.Position.X, coin.Position.Y) - start, coin.Move));
        }
        Assert.True(coin.speed < 0);
        Assert.True(along[^1] < along.Max() - 1);
    }

    [Fact]
    public void During_hit_stop_no_coin_moves_hops_or_fades()
    {
        var rig = NewRig();
        var coin = Coin(rig);
        rig.Frame(3);
        HitStopper.HitStop(1);
        // One frame passes before the values are taken, so the stop is surely in force. The ten
        // frames after it stay well within its sixty.
        rig.Frame();
        var held = (coin.Position, coin.coin!.LocalPosition, coin.visibleCount);
        rig.Frame(10);
        Assert.Equal(held, (coin.Position, coin.coin.LocalPosition, coin.visibleCount));
    }

    [Fact]
    public void A_coins_visibility_keeps_falling_below_zero_when_nothing_ends_its_life()
    {
        var rig = NewRig();
        var coin = Coin(rig, life: 0.5f);
        // One second against a life of 0.5 s leaves about −0.5, hence a visibility of about −1:
        // the share is passed on without being cut off at zero.
        rig.Frame(60);
        Assert.True(coin.visibleCount < 0);
        Assert.Equal(coin.visibleCount / 0.5f, coin.animator!.GetFloat("visibility"), 4);
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(10, 1f)]
    [InlineData(50, 3f)]
    [InlineData(90, 5f)]
    [InlineData(200, 5f)]
    public void A_swallowed_bullet_flies_into_the_hero_with_a_gulp_that_rises_with_the_bullets_held(int held, float pitch)
    {
        var rig = NewRig();
        // The bullets must be set before the copy is made, because the pitch is checked with no
        // frame in between. The expected values follow 0.5 + held / 20 up to a limit of 5: 50
        // bullets give 3, while 200 would give 10.5 and stay at 5.
        rig.Gun.SetBulletDirect(held);
        var eat = rig.World.Copy(rig.World.Content!.Template("test_eat"), new Vector3(40, 30, 5), Quaternion.Identity);
        Assert.Equal(pitch, eat.GetComponent<Catchfire.Platform.Audio.AudioSource>()!.pitch, 4);
        // The gulp on the child keeps near its normal pitch, whatever number of bullets is held.
        Assert.InRange(eat.FindChild("Gulp")!.GetComponent<Catchfire.Platform.Audio.AudioSource>()!.pitch, 0.9f, 1.1f);
        var positioner = eat.GetComponent<BetweenPositioner>()!;
        Assert.Equal(new Vector3(40, 30, 5), positioner.from);
        Assert.Same(rig.Player.Entity.FindChild("EatPosition"), positioner.toTransform);
        rig.Frame(10);
        // Ten frames are more than the clip's six, so the flight is over. With withoutZ the effect
        // reaches the hero in x and y but keeps its own z of 5.
        Assert.Equal(rig.Player.Entity.FindChild("EatPosition")!.Position with { Z = 5 }, eat.Position);
    }

    [Theory]
    [InlineData(0f, false, 1)]     // gone at the end of its first frame
    [InlineData(0.5f, false, 30)]
    [InlineData(0.5f, true, 30 + 60)]   // its clock stands still for a second of hit stop
    public void An_effect_removes_itself_after_its_span_of_game_time(float deleteTime, bool hitStop, int frames)
    {
        var rig = NewRig();
        var e = rig.World.CreateEntity("Effect");
        e.AddComponent<AutoDelete>().deleteTime = deleteTime;
        if (hitStop) HitStopper.HitStop(1);
        var n = 0;
        // The limit of 200 frames keeps the loop from running on when an effect never ends; the
        // count is then out of range and the test fails.
        while (!e.Destroyed && n < 200) { rig.Frame(); n++; }
        Assert.InRange(n, frames - 1, frames + 1);
    }
}
