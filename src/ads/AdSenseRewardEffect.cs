using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Platform;
using Catchfire.Progress;

namespace Catchfire.Ads;

/// <summary>
/// Pays an ad reward as a stream of coins on real frame time: one coin of
/// <see cref="oneCoinValue"/> into the wallet's unbanked money every <see cref="coinPopInterval"/>
/// seconds, each shown by a copy of <see cref="coinEffectPref"/>, until <see cref="remainCoins"/>
/// run out; then it removes itself.
/// </summary>
public sealed class AdSenseRewardEffect : Behaviour
{
    public CoinEffect? coinEffectPref;

    /// <summary>Seconds of real time between paid coins.</summary>
    public float coinPopInterval;
    public float coinPopTimeCount;

    /// <summary>Coins still to pay.</summary>
    public int remainCoins;

    /// <summary>Money per coin, set when the reward is granted.</summary>
    public float oneCoinValue;

    public void SetParam(float oneCoinValue) => this.oneCoinValue = oneCoinValue;

    protected override void Update()
    {
        if (remainCoins <= 0)
        {
            Destroy(Entity);
            return;
        }
        coinPopTimeCount += World.Time.DeltaTime;
        if (coinPopTimeCount <= coinPopInterval) return;
        if (coinEffectPref is not null) Copy(coinEffectPref.Entity, Entity.Position, Quaternion.Identity);
        coinPopTimeCount = 0;
        Wallet.instance?.AddTmpMoney(oneCoinValue);
        remainCoins--;
    }
}
