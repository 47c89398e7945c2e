using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>The trade of rank gauge for coins, started from a scene event.</summary>
public sealed class RankGaugeToCoin : Behaviour
{
    /// <summary>
    /// Drains the gauge's whole units into coins, each paying the money factor of the rank held at
    /// that moment; with less than one unit above rank 0, drains the lower rank's whole maximum
    /// (one rank down, the gauge where it was). Does nothing at rank 0 with a gauge of 1 or less.
    /// </summary>
    public void Execute()
    {
        if (Udemae.instance is not { } udemae) return;
        if (Udemae.udemae <= 0 && Udemae.udemaeGauge <= 1) return;
        udemae.getCoinRankDown = true;
        if (Udemae.udemaeGauge >= 1) udemae.StartAddUdemaeGaugeSequence(-(int)MathF.Truncate(Udemae.udemaeGauge));
        else
        {
            var below = Udemae.udemae - 1;
            udemae.StartAddUdemaeGaugeSequence(below >= 0 && below < udemae.ranks.Count ? -udemae.ranks[below].udemaeGaugeMax : 0);
        }
    }
}
