using Catchfire.Platform;

namespace Catchfire.Presentation.two;

/// <summary>A behaviour with nothing to do that only holds its references (content writes it "two.Test").</summary>
public sealed class Test : Behaviour
{
    /// <summary>Another test behaviour; only held.</summary>
    public Test? test1;

    /// <summary>An entity; only held.</summary>
    public Entity? g;
}
