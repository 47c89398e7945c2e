using Catchfire.Enemies;
using Catchfire.Platform;

namespace Catchfire.Tests.Support;

/// <summary>A stand-in bullet that writes down when it was fired (the world's frame) and along which angle.</summary>
public sealed class ShotLog : Behaviour, IShootable
{
    public static readonly List<(long frame, float degree)> shots = new();

    public void Shot(float shotDirection) => shots.Add((World.Time.FrameCount, shotDirection));
}
