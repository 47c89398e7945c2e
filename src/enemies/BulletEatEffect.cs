using Catchfire.Platform;
using Catchfire.Platform.Audio;
using Catchfire.Players;
using Catchfire.Stage;

namespace Catchfire.Enemies;

/// <summary>
/// A caught bullet being swallowed: made where the bullet was, its positioner carries it to the
/// player's "EatPosition" as its animation drives the positioner's progress. Its gulp rises in
/// pitch the more bullets the gun holds.
/// </summary>
public sealed class BulletEatEffect : Behaviour
{
    public BetweenPositioner? betweenPositioner;

    /// <summary>Its pitch follows the number of bullets held: 0.5 + 0.05 per bullet, at most 5.</summary>
    public AudioSource? audio;

    /// <summary>Played at a slightly random pitch, 0.9 to 1.1.</summary>
    public AudioSource? eatAudio;

    protected override void Awake()
    {
        if (betweenPositioner is not null)
        {
            betweenPositioner.from = Position;
            betweenPositioner.toTransform = Player.instance?.Entity.FindChild("EatPosition");
        }
        var held = PeaceMaker.instance?.haveBullets ?? 0;
        if (audio is not null) audio.pitch = Math.Clamp(0.5f + 0.05f * held, 0, 5);
        if (eatAudio is not null) eatAudio.pitch = World.Random.Range(0.9f, 1.1f);
    }
}
