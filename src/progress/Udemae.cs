using Catchfire.Platform;
using Catchfire.Platform.Animation;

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

    /// <summary>The rank display; int parameter "visibility" (0 hidden, 1 at the edge, 2 in the centre).</summary>
    public Animator? animator;

    /// <summary>Invoked when a gauge sequence has finished and the display is back at the edge.</summary>
    public SceneEvent onCompleteUdemaeSequence = new();

    /// <summary>Invoked when the gauge sequence's animation reaches the moment to return to the lobby.</summary>
    public SceneEvent lobbyReturnTiming = new();

    /// <summary>The gain still to be played out.</summary>
    public float tmpGainUdemaeGauge;

    private static readonly Rank Neutral = new();

    /// <summary>The current rank's record; a neutral rank (factors of 1) when no rank list is set.</summary>
    public Rank GetNowRank() => udemae >= 0 && udemae < ranks.Count ? ranks[udemae] : Neutral;

    /// <summary>The money factor of the current rank, 1 when there is no rank system in the scene.</summary>
    public static float CurrentMoneyCoefficient => instance?.GetNowRank().moneyCoefficient ?? 1;

    protected override void Awake() => instance = this;

    /// <summary>Queues a gain (replacing any rest) and brings the display to the centre.</summary>
    public void StartAddUdemaeGaugeSequence(int gainUdemaeGauge)
    {
        tmpGainUdemaeGauge = gainUdemaeGauge;
        animator?.SetInteger("visibility", 2);
    }

    /// <summary>Hides the display.</summary>
    public void Hide() => animator?.SetInteger("visibility", 0);

    /// <summary>Sets the gauge and saves it under "udemaeGauge".</summary>
    public void SetUdemaeGauge(float gaugeNum)
    {
        udemaeGauge = gaugeNum;
        World.Prefs.SetFloat("udemaeGauge", udemaeGauge);
    }

    /// <summary>The display's animation reached the moment to return to the lobby.</summary>
    public void LobbyReturnTiming() => lobbyReturnTiming.Invoke();

    /// <summary>The display is back at the edge after a gauge sequence.</summary>
    public void OnEdgeVisibleByCenterCompleted() => onCompleteUdemaeSequence.Invoke();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
