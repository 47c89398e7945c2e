using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;

namespace Catchfire.Stage;

/// <summary>
/// Moves the main camera after a followed entity, easing toward a target each frame on the
/// engine's real frame time (so it keeps following through a hit stop). In
/// <see cref="CameraMode.horizontal"/> it follows x and holds y, in <see cref="CameraMode.vertical"/>
/// the reverse, and in <see cref="CameraMode.free"/> both, stopped by the active camera walls.
/// A shake nudges the camera up and down each frame; the easing that follows brings it back.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    public enum CameraMode { horizontal = 0, vertical = 1, free = 2 }

    public static FollowCamera? instance;

    /// <summary>Supplies the view's size (its reference resolution); unset, the game's 640×360 is used.</summary>
    public Camera? pixelPerfectCamera;

    /// <summary>The entity followed; with none (or a destroyed one) the camera eases back to where it last aimed and stays.</summary>
    public Entity? followObject;

    /// <summary>Offset added to the followed point.</summary>
    public Vector2 relativePosition;

    /// <summary>The held coordinate: its y in horizontal mode, its x in vertical mode.</summary>
    public Vector2 targetOnNotFree;

    /// <summary>Easing rate per second: each frame the camera covers followSpeed × frame time of the way (not capped at all of it).</summary>
    public float followSpeed = 10;

    /// <summary>When true, camera walls are not applied.</summary>
    public bool ignoreWall;

    public CameraMode cameraMode = CameraMode.horizontal;

    /// <summary>Seconds of shaking left (real time); setting it starts a shake.</summary>
    public float shake;

    /// <summary>Vertical shake offset in world units; its sign flips every shaking frame.</summary>
    public int shakeDir = 4;

    // The target of the last step that had something to follow: with nothing to follow the camera
    // keeps easing to it, so a shake settles back there as it does while following.
    private Vector2 heldTarget;

    protected override void Awake()
    {
        instance = this;
        heldTarget = new Vector2(Position.X, Position.Y);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>One easing step, then the shake: both on real frame time.</summary>
    protected override void Update()
    {
        UpdatePosition();
        if (shake > 0)
        {
            shake -= World.Time.DeltaTime;
            Position += new Vector3(0, shakeDir, 0);
            shakeDir = -shakeDir;
        }
    }

    /// <summary>Eases the camera toward the mode's target by followSpeed × frame time of the way (z kept).</summary>
    public void UpdatePosition()
    {
        if (followObject is not null && !followObject.Destroyed)
        {
            var f = followObject.Position;
            heldTarget = cameraMode switch
            {
                CameraMode.vertical => new Vector2(targetOnNotFree.X + relativePosition.X, f.Y + relativePosition.Y),
                CameraMode.free => ApplyWalls(new Vector2(f.X, f.Y) + relativePosition, f),
                _ => new Vector2(f.X + relativePosition.X, targetOnNotFree.Y + relativePosition.Y),
            };
        }
        var c = Position;
        var target = heldTarget;
        var k = followSpeed * World.Time.DeltaTime;
        Position = new Vector3(c.X + (target.X - c.X) * k, c.Y + (target.Y - c.Y) * k, c.Z);
    }

    /// <summary>Moves the camera by a displacement at once, without easing (z kept).</summary>
    public void MoveImmediately(Vector2 displacement)
    {
        Position += new Vector3(displacement, 0);
        heldTarget += displacement;
    }

    /// <summary>
    /// Stops the view's edges at the active walls, in registry order, each wall seeing the target as
    /// the walls before it left it. Which side a wall is on is judged from the followed entity itself.
    /// </summary>
    private Vector2 ApplyWalls(Vector2 t, Vector3 followed)
    {
        var halfWidth = 0.5f * (pixelPerfectCamera?.referenceWidth ?? Viewport.ReferenceWidth);
        var halfHeight = 0.5f * (pixelPerfectCamera?.referenceHeight ?? Viewport.ReferenceHeight);
        var walls = CameraWall.cameraWalls;
        for (var i = 0; i < walls.Count; i++)
        {
            if (ignoreWall) break;
            var wall = walls[i];
            if (!wall.Entity.ActiveSelf) continue;
            var o = wall.Position.X;
            var m = wall.Position.Y;
            var h = wall.wallSize * 0.5f;
            float left = t.X - halfWidth, right = t.X + halfWidth, bottom = t.Y - halfHeight, top = t.Y + halfHeight;
            if (wall.wallType == CameraWall.WallType.vertical)
            {
                if (!(bottom < m + h && top > m - h)) continue;
                if (o > followed.X && o < right) t.X = o - halfWidth;
                else if (o < followed.X && o > left) t.X = o + halfWidth;
            }
            else
            {
                if (!(left < o + h && right > o - h)) continue;
                if (m > followed.Y && m < top) t.Y = m - halfHeight;
                else if (m < followed.Y && m > bottom) t.Y = m + halfHeight;
            }
        }
        return t;
    }
}
