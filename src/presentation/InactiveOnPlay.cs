using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>Deactivates its own entity when it is created: the entity is only seen while the scene is edited.</summary>
public sealed class InactiveOnPlay : Behaviour
{
    protected override void Awake() => Entity.SetActive(false);
}
