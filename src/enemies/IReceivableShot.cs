namespace Catchfire.Enemies;

/// <summary>Something that takes hits: the gun's and the cannon's shots reach it through this.</summary>
public interface IReceivableShot
{
    void ReceiveShot(ShotInfo info);

    /// <summary>The remaining share of hit points.</summary>
    float GetHpRatio();
}
