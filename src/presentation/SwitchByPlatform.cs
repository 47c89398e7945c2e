using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>
/// Shows the desktop or the touch version of a piece of the scene (key hints against touch pads).
/// On creation it reads <see cref="GameManager.platform"/> once: on <c>pc</c> it activates
/// <see cref="pc"/> and deactivates <see cref="tablet"/>, otherwise the reverse. Later platform
/// changes are not followed. The game manager sets the platform on its own creation, so it
/// stands before every switch in the scene.
/// </summary>
public sealed class SwitchByPlatform : Behaviour
{
    /// <summary>Shown on the desktop; optional.</summary>
    public Entity? pc;

    /// <summary>Shown on a touch device; optional.</summary>
    public Entity? tablet;

    protected override void Awake()
    {
        var onPc = GameManager.platform == GameManager.Platform.pc;
        pc?.SetActive(onPc);
        tablet?.SetActive(!onPc);
    }
}
