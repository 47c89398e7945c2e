using Catchfire.Platform;

namespace Catchfire.Presentation.one;

/// <summary>A behaviour with nothing to do, kept so scene data that names it still loads (content writes it "one.Test").</summary>
public sealed class Test : Behaviour
{
}
