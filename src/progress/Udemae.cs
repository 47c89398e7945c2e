using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>
/// The player's rank. For now only what the enemies and the deadline read: the current rank, its
/// record and the rank gauge.
/// </summary>
public sealed class Udemae : Behaviour
{
    public static Udemae? instance;

    /// <summary>The current rank, an index into ranks.</summary>
    public static int udemae;

    /// <summary>The rank gauge, filling toward the current rank's maximum.</summary>
    public static float udemaeGauge;

    public List<Rank> ranks = new();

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
}
