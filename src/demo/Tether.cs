using Catchfire.Platform;
using Catchfire.Platform.Rendering;

namespace Catchfire.Demo;

/// <summary>Keeps its line renderer stretched between two entities, in world space.</summary>
public sealed class Tether : Behaviour
{
    public Entity? from;
    public Entity? to;
    public LineRenderer? line;

    protected override void Update()
    {
        if (line is null || from is null || to is null || from.Destroyed || to.Destroyed) return;
        line.useWorldSpace = true;
        line.SetPosition(0, from.Position);
        line.SetPosition(1, to.Position);
    }
}
