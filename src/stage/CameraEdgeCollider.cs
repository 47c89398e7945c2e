using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Stage;

/// <summary>The collider at the camera's edge, switched on for the length of a run and off in the lobby.</summary>
public sealed class CameraEdgeCollider : Behaviour, IContentValidation
{
    public static CameraEdgeCollider? instance;

    /// <summary>The entity that carries the edge collider.</summary>
    public Entity collider = null!;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Activates the edge collider's entity.</summary>
    public void Enable() => collider.SetActive(true);

    /// <summary>Deactivates the edge collider's entity.</summary>
    public void Disable() => collider.SetActive(false);

    public void Validate(ValidationContext ctx)
    {
        if (collider is null) ctx.Error(nameof(collider), "CameraEdgeCollider needs the entity of its collider ('collider' is not set)");
    }
}
