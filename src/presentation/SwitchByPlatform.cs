using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>Shows the desktop or the touch version of a piece of the scene, by the platform at its creation.</summary>
public sealed class SwitchByPlatform : Behaviour
{
    public Entity? pc;
    public Entity? tablet;

    protected override void Awake()
    {
        var onPc = GameManager.platform == GameManager.Platform.pc;
        pc?.SetActive(onPc);
        tablet?.SetActive(!onPc);
    }
}
