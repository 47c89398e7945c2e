using Catchfire.Platform;

namespace Catchfire.Players;

/// <summary>The player character. (Movement, catching and the gun arrive with the physics layer.)</summary>
public sealed class Player : Behaviour
{
    public static Player? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
