using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;

namespace Catchfire.Players;

/// <summary>An enemy's aim line: from the enemy to whatever it targets, or folded to nothing.</summary>
public sealed class TargetLine : Behaviour
{
    public LineRenderer lineRenderer = null!;
    public Entity? target;

    protected override void Update() =>
        lineRenderer.SetPosition(1, SceneObject.Exists(target) ? target!.Position - Entity.Position : Vector3.Zero);
}
