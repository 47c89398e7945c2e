using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Physics;
using Catchfire.Players;

namespace Catchfire.Enemies;

/// <summary>
/// An enemy bullet: flies straight at a speed that grows with the difficulty, turns its picture to
/// its direction, dies by lifetime or on a wall, and hands itself to the player once when it
/// touches them. Bullets never hurt enemies.
/// </summary>
public sealed class Bullet : Behaviour, IShootable
{
    /// <summary>Every live bullet, in order of creation.</summary>
    public static readonly Registry<Bullet> bullets = new();

    public Vector2 moveDirection;

    /// <summary>Base speed in world units per second.</summary>
    public float moveSpeed = 32;

    /// <summary>Seconds of game time left to live; zero or less never expires.</summary>
    public float deleteTime = 5;
    public Rigidbody2D rigidbody2D = null!;

    private bool reflected;
    private bool alreadyCollision;

    /// <summary>Turned away by the player; a reflected bullet ignores the player.</summary>
    public bool Reflected => reflected;

    protected override void Awake() => bullets.Add(this);
    protected override void OnDestroy() => bullets.Remove(this);

    public void Shot(float shotDegree)
    {
        var r = shotDegree * MathF.PI / 180f;
        moveDirection = new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Turns the bullet in a random direction; from then on it ignores the player.</summary>
    public void Reflect()
    {
        var r = World.Random.Range(0f, 360f) * MathF.PI / 180f;
        moveDirection = new Vector2(MathF.Cos(r), MathF.Sin(r));
        reflected = true;
    }

    /// <summary>Destroys every live bullet (at the end of the frame).</summary>
    public static void DestroyAllBullets()
    {
        foreach (var b in bullets) b.World.Destroy(b.Entity);
    }

    protected override void Update()
    {
        Entity.Right = new Vector3(moveDirection, 0);
        if (deleteTime > 0)
        {
            deleteTime -= GameManager.deltaTime;
            if (deleteTime <= 0) Destroy(Entity);
        }
    }

    protected override void FixedUpdate()
    {
        // Set anew every step, so a time scale of 0 holds every bullet still.
        var speed = moveSpeed * GameManager.timeScale * MathF.Sqrt(GameManager.difficulty);
        rigidbody2D.velocity = moveDirection * speed;
    }

    protected override void OnTriggerStay(Collider2D collision)
    {
        if (!alreadyCollision && !reflected && collision.AttachedRigidbody is { } body && body.Entity.Tag == "Player"
            && body.Entity.GetComponent<Player>() is { } player)
        {
            alreadyCollision = true;
            if (player.ReceiveBullet(this)) Destroy(Entity);
            return;
        }
        if (collision.Entity.Tag == "Wall")
        {
            Destroy(Entity);
            alreadyCollision = true;
        }
    }
}
