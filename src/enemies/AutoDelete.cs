using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Enemies;

/// <summary>Destroys its entity after a span of game time, so effects end their own lives.</summary>
public sealed class AutoDelete : Behaviour
{
    public float deleteTime;
    private float timeCount;

    protected override void Update()
    {
        timeCount += GameManager.deltaTime;
        if (timeCount >= deleteTime) Destroy(Entity);
    }
}
