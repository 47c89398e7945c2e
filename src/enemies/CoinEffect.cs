using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Audio;

namespace Catchfire.Enemies;

/// <summary>
/// A coin that pops out of a hit enemy or an ad reward: it slides off in a random direction while
/// slowing down, hops on an imaginary floor with bounces that lose speed, and fades by its
/// animation's "visibility". It only shows money; whoever makes it pays. Everything runs on game
/// time, so a hit stop holds it. There is no resting state: once a bounce is too weak to lift the
/// coin for a frame, it touches the floor (sound and "Ground") every frame.
/// </summary>
public sealed class CoinEffect : Behaviour
{
    /// <summary>Sliding speed in world units per second; drawn anew on the first frame.</summary>
    public float speed;

    /// <summary>Downward acceleration of the hop, world units per second squared.</summary>
    public float gravity;

    /// <summary>Vertical speed of the hop; the content's value is the first hop's.</summary>
    public float coinYSpeed;

    /// <summary>Share of the vertical speed kept at each bounce.</summary>
    public float coinBounceCoef;

    /// <summary>How much the sliding speed drops per second; it has no floor, so a coin may slide back.</summary>
    public float deceleration;

    /// <summary>The child that shows the coin; its local y is the hop's height.</summary>
    public Entity? coin;
    public AudioSource? groundSound;
    public Animator? animator;

    /// <summary>Visible time left, in seconds of game time; the content's value is the whole lifetime.</summary>
    public float visibleCount;

    private Vector2 move;
    private float maxVisibleCount;
    private float visibilityRatio;

    /// <summary>The share of the lifetime left (1 on the first frame; negative once it is over).</summary>
    public float VisibilityRatio => visibilityRatio;

    /// <summary>The sliding direction, a unit vector (zero before the first frame).</summary>
    public Vector2 Move => move;

    protected override void Start()
    {
        var random = World.Random;
        animator?.SetInteger("coinType", random.Range(0, 3));
        speed = random.Range(32, 128);
        maxVisibleCount = visibleCount;
        SetVisibility(visibleCount);
        var angle = random.Range(0, 360) * Rotations.Deg2Rad;
        move = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        animator?.SetFloat("rotateSpeed", random.Range(0, 2) == 0 ? 1 : -1);
    }

    protected override void Update()
    {
        var dt = GameManager.deltaTime;
        animator?.SetFloat("timeScale", GameManager.timeScale);
        speed -= deceleration * dt;
        Position += new Vector3(move * speed * dt, 0);

        coinYSpeed -= gravity * dt;
        var local = coin?.LocalPosition ?? Vector3.Zero;
        var height = local.Y + coinYSpeed * dt;
        if (height < 0)
        {
            coinYSpeed = MathF.Abs(coinYSpeed) * coinBounceCoef;
            groundSound?.Play();
            animator?.SetTrigger("Ground");
            height = 0;
        }
        if (coin is not null) coin.LocalPosition = local with { Y = height };
        SetVisibility(visibleCount - dt);
    }

    /// <summary>Sets the visible time left and hands its share of the lifetime to the animation's "visibility".</summary>
    public void SetVisibility(float count)
    {
        visibleCount = count;
        // A coin made with no lifetime counts as gone rather than dividing by zero.
        visibilityRatio = maxVisibleCount != 0 ? count / maxVisibleCount : 0;
        animator?.SetFloat("visibility", visibilityRatio);
    }
}
