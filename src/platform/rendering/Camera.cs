using System.Numerics;

namespace Catchfire.Platform.Rendering;

/// <summary>
/// An orthographic camera centred on its entity, showing referenceWidth × referenceHeight world
/// units (one unit per reference pixel). Conversions between window pixels and the world go
/// through the letterboxed viewport, fitted the way the world's input of this frame says (its
/// pixel-perfect flag), as the window draws it. It sees what lies at or in front of its own
/// depth (z not below its own), so the game parks things out of sight by giving them a depth
/// behind it.
/// </summary>
public sealed class Camera : Component
{
    public int referenceWidth = Viewport.ReferenceWidth;
    public int referenceHeight = Viewport.ReferenceHeight;
    public Color background = Color.Black;

    /// <summary>Where the camera's picture lands in a window of this size, fitted as the world's current input says.</summary>
    public Viewport ViewportFor(int screenWidth, int screenHeight) => ViewportFor(screenWidth, screenHeight, World.Input.PixelPerfect);

    public Viewport ViewportFor(int screenWidth, int screenHeight, bool pixelPerfect) =>
        Viewport.For(screenWidth, screenHeight, referenceWidth, referenceHeight, pixelPerfect);

    /// <summary>A window point (origin bottom-left, y up) to a world point at z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        var r = ViewportFor(screenWidth, screenHeight).ScreenToReference(screen);
        var c = Entity.Position;
        return new Vector3(c.X + r.X - referenceWidth / 2f, c.Y + r.Y - referenceHeight / 2f, 0);
    }

    /// <summary>A world point to a window point (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreen(Vector3 world, int screenWidth, int screenHeight)
    {
        var c = Entity.Position;
        var r = new Vector2(world.X - c.X + referenceWidth / 2f, world.Y - c.Y + referenceHeight / 2f);
        return ViewportFor(screenWidth, screenHeight).ReferenceToScreen(r);
    }

    /// <summary>True for a depth the camera shows: not behind the camera.</summary>
    public bool Sees(float z) => z >= Entity.Position.Z;

    protected override void Awake() => World.AddCamera(this);
    protected override void OnDestroy() => World.RemoveCamera(this);
}
