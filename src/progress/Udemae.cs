using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Progress;

/// <summary>
/// The player's rank: an index into <see cref="ranks"/>, and the rank gauge that fills toward the
/// rank's maximum (a full gauge promotes, a gauge below zero demotes). Both are saved. For now
/// the rank, the gauge and the display's visibility; the gauge sequence, the readouts and the
/// badge come with the rank display.
/// </summary>
public sealed class Udemae : Behaviour
{
    public const string UdemaeKey = "udemae";
    public const string UdemaeGaugeKey = "udemaeGauge";

    public static Udemae? instance;

    /// <summary>The current rank, an index into ranks; changed only by <see cref="SetUdemae"/>.</summary>
    public static int udemae;

    /// <summary>The rank gauge; changed only by <see cref="SetUdemaeGauge"/>.</summary>
    public static float udemaeGauge;

    /// <summary>The gauge maximum of the current rank.</summary>
    public static int udemaeGaugeMax = 100;

    /// <summary>The ranks, lowest first.</summary>
    public List<Rank> ranks = new();

    /// <summary>The current rank's name.</summary>
    public string nowUdemaeName = "";

    /// <summary>The rank display: int "udemae", int "visibility" (0 hidden, 1 at the edge, 2 centred), triggers "UdemaeUp" and "UdemaeDown".</summary>
    public Animator? animator;

    private static readonly Rank Neutral = new();

    /// <summary>The current rank's record; a neutral rank (factors of 1) when no rank list is set.</summary>
    public Rank GetNowRank() => udemae >= 0 && udemae < ranks.Count ? ranks[udemae] : Neutral;

    /// <summary>The money factor of the current rank, 1 when there is no rank system in the scene.</summary>
    public static float CurrentMoneyCoefficient => instance?.GetNowRank().moneyCoefficient ?? 1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Sets the rank and takes its gauge maximum, difficulty and name, then saves the rank. A rank
    /// past either end of the list (a list shortened since the rank was saved) is taken as the
    /// nearest rank there is.
    /// </summary>
    public void SetUdemae(int udemaeNum)
    {
        udemae = ranks.Count == 0 ? udemaeNum : Math.Clamp(udemaeNum, 0, ranks.Count - 1);
        var rank = GetNowRank();
        udemaeGaugeMax = rank.udemaeGaugeMax;
        GameManager.difficulty = rank.difficulty;
        nowUdemaeName = rank.name;
        animator?.SetInteger("udemae", udemae);
        SaveUdemae();
    }

    /// <summary>
    /// Sets the gauge; at or above the maximum it promotes once (keeping the excess; at the last
    /// rank it stops at the maximum), below 0 it demotes once (adding the lower rank's maximum; at
    /// rank 0 it stops at 0). Then saves the gauge.
    /// </summary>
    public void SetUdemaeGauge(float gaugeNum)
    {
        udemaeGauge = gaugeNum;
        if (udemaeGauge >= udemaeGaugeMax)
        {
            if (udemae < ranks.Count - 1)
            {
                udemaeGauge -= udemaeGaugeMax;
                AddUdemae(1);
            }
            else udemaeGauge = udemaeGaugeMax;
        }
        else if (udemaeGauge < 0)
        {
            if (udemae > 0)
            {
                AddUdemae(-1);
                udemaeGauge += udemaeGaugeMax;
            }
            else udemaeGauge = 0;
        }
        SaveUdemaeGauge();
    }

    private void AddUdemae(int udemaeNum)
    {
        SetUdemae(udemae + udemaeNum);
        if (udemaeNum >= 1) animator?.SetTrigger("UdemaeUp");
        else if (udemaeNum < 0) animator?.SetTrigger("UdemaeDown");
    }

    public void SaveUdemae() => World.Prefs.SetInt(UdemaeKey, udemae);

    public void SaveUdemaeGauge() => World.Prefs.SetFloat(UdemaeGaugeKey, udemaeGauge);

    /// <summary>Hides the rank display.</summary>
    public void Hide() => animator?.SetInteger("visibility", 0);
}
