using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Physics;

namespace Catchfire.Stage;

/// <summary>
/// A wall that stops the free camera's view. Its box collider's shape decides, on creation, whether
/// it is a vertical wall (narrower than tall) or a horizontal one (a square included) and how long
/// it is; its place is its entity's position, whatever the collider's offset.
/// </summary>
public sealed class CameraWall : Behaviour, IContentValidation
{
    public enum WallType { vertical = 0, horizontal = 1 }

    /// <summary>Every live camera wall, in order of creation.</summary>
    public static readonly Registry<CameraWall> cameraWalls = new();

    /// <summary>The box whose size gives the wall's orientation and length.</summary>
    public BoxCollider2D boxCollider2D = null!;

    /// <summary>Decided on creation from the box's shape.</summary>
    public WallType wallType { get; private set; } = WallType.horizontal;

    /// <summary>Length of the box's long side, decided on creation.</summary>
    public float wallSize { get; private set; }

    protected override void Awake()
    {
        cameraWalls.Add(this);
        var size = boxCollider2D.size;
        if (size.X < size.Y)
        {
            wallType = WallType.vertical;
            wallSize = size.Y;
        }
        else
        {
            wallType = WallType.horizontal;
            wallSize = size.X;
        }
    }

    protected override void OnDestroy() => cameraWalls.Remove(this);

    public void Validate(ValidationContext ctx)
    {
        if (boxCollider2D is null) ctx.Error(nameof(boxCollider2D), "CameraWall needs the box that gives its shape ('boxCollider2D' is not set)");
    }
}
