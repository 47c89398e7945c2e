using Catchfire.Platform;

namespace Catchfire.Demo;

/// <summary>Destroys its entity after a number of seconds of frame time.</summary>
public sealed class Lifetime : Behaviour
{
    public float seconds = 1;
    private float age;

    protected override void Update()
    {
        age += World.Time.DeltaTime;
        if (age >= seconds) Destroy(Entity);
    }
}
