using Catchfire.Platform;

namespace Catchfire.Enemies;

/// <summary>An alert mark that scene or animation events show and hide.</summary>
public sealed class FindMark : Behaviour
{
    public Entity? visual;

    public void Find() => visual?.SetActive(true);
    public void Lost() => visual?.SetActive(false);
}
