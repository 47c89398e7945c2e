using Catchfire.Platform;
using Catchfire.Platform.Rendering;

namespace Catchfire.Presentation;

/// <summary>
/// Turns its entity's sprite renderer off when it is created (the entity stays active, so its
/// colliders and behaviours work on): a marker drawn only while the scene is edited.
/// </summary>
public sealed class InvisibleSpriteOnPlay : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<SpriteRenderer>() is { } r) r.Enabled = false;
    }
}
