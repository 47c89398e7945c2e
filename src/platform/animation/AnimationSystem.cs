namespace Catchfire.Platform.Animation;

/// <summary>Advances the world's animation controllers on real frame time.</summary>
public sealed class AnimationSystem
{
    private readonly World world;

    internal AnimationSystem(World world) => this.world = world;

    internal void Advance(float dt) { }
}
