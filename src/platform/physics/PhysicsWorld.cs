namespace Catchfire.Platform.Physics;

/// <summary>The world's 2D physics: steps bodies and reports trigger overlaps after each step.</summary>
public sealed class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    internal void Step(float dt) { }

    internal void DispatchTriggers() { }
}
