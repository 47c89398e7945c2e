using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;

namespace Catchfire.Presentation;

/// <summary>
/// Keeps a sprite mask in step with a sprite renderer each frame: the same picture (sprite and
/// frame) and the same facing. A renderer flipped horizontally turns the mask a half turn about y
/// relative to its parent; an unflipped one leaves the mask unrotated in world space, whatever its
/// parent's rotation. Does nothing while either reference is missing.
/// </summary>
public sealed class SpriteRendererMaskSync : Behaviour
{
    /// <summary>The renderer to follow; optional.</summary>
    public SpriteRenderer? renderer;

    /// <summary>The mask to update; optional.</summary>
    public SpriteMask? mask;

    protected override void Update()
    {
        if (renderer is null || mask is null) return;
        mask.sprite = renderer.sprite;
        // The engine draws a sprite's frame apart from the sprite itself; the picture is both.
        mask.frame = renderer.frame;
        if (renderer.flipX) mask.Entity.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        else mask.Entity.Rotation = Quaternion.Identity;
    }
}
