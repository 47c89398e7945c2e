using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Physics;
using Catchfire.Players;
using Catchfire.Progress;

namespace Catchfire.Stage;

/// <summary>
/// The kill line that chases the player from the left during a run. While <see cref="active"/> it
/// advances by <see cref="speed"/> × game time × the rank's difficulty, and never trails the main
/// camera's x by more than <see cref="maxDistanceByCamera"/>. A player touching its trigger is
/// damaged (which ends the run).
/// </summary>
public sealed class Deadline : Behaviour
{
    public static Deadline? instance;

    /// <summary>World units per second of game time, before the difficulty factor.</summary>
    public float speed = 32;

    /// <summary>The most the line may trail the main camera's x.</summary>
    public float maxDistanceByCamera = 320;

    /// <summary>Whether the line moves.</summary>
    public bool active;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!active) return;
        var p = Position;
        var x = p.X + speed * GameManager.deltaTime * GameManager.difficulty;
        // Without a camera there is nothing to trail; the line only advances.
        if (World.MainCamera is { } camera)
        {
            var floor = camera.Entity.Position.X - maxDistanceByCamera;
            if (x < floor) x = floor;
        }
        Position = p with { X = x };
    }

    /// <summary>
    /// Starts the line for players past the lowest rank or with a rank gauge of at least 20;
    /// for the others nothing changes.
    /// </summary>
    public void StartDeadLine()
    {
        if (Udemae.udemae == 0 && Udemae.udemaeGauge < 20) return;
        active = true;
        Entity.SetActive(true);
    }

    /// <summary>Stops the line and hides it.</summary>
    public void StopDeadLine()
    {
        active = false;
        Entity.SetActive(false);
    }

    protected override void OnTriggerStay(Collider2D other)
    {
        if (other.AttachedRigidbody is { } body && body.Entity.Tag == "Player" && body.Entity.GetComponent<Player>() is { } player)
            player.Damage();
    }
}
