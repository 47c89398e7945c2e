namespace Catchfire.Enemies;

/// <summary>Something a shooter can start: it begins moving in the given direction.</summary>
public interface IShootable
{
    /// <summary>Starts moving along the angle in degrees (0 along +x, counter-clockwise positive).</summary>
    void Shot(float shotDirection);
}
