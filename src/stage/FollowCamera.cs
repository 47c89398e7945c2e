using System.Numerics;
using Catchfire.Platform;

namespace Catchfire.Stage;

/// <summary>
/// The main camera's behaviour. For now it holds its place and plays the shake that enemy deaths
/// request; following the player comes with the stage.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public static FollowCamera? instance;

    /// <summary>Seconds of shaking left (real time); setting it starts a shake.</summary>
    public float shake;

    /// <summary>Vertical shake offset in world units; its sign flips every shaking frame.</summary>
    public int shakeDir = 4;

    private Vector3 rest;

    protected override void Awake()
    {
        instance = this;
        rest = Entity.Position;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (shake <= 0)
        {
            Entity.Position = rest;
            return;
        }
        shake -= World.Time.DeltaTime;
        Entity.Position = rest + new Vector3(0, shakeDir, 0);
        shakeDir = -shakeDir;
    }
}
