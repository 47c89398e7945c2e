using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Content;
using Catchfire.Platform.Rendering;

namespace Catchfire.Progress;

/// <summary>
/// The player's rank (an index into <see cref="ranks"/>) and rank gauge. A full gauge promotes to
/// the next rank, a gauge below 0 demotes; the rank sets the game's difficulty and the money
/// factor of every payment. Gains are queued (<see cref="StartAddUdemaeGaugeSequence"/>) and
/// played out by at most 0.25 a frame, counted in frames, while the rank display's animation
/// shows them; the animation raises <see cref="gaugeGaining"/> and calls the On… operations back.
/// Rank and gauge are written under "udemae" and "udemaeGauge" on every change.
/// </summary>
public sealed class Udemae : Behaviour, IContentValidation
{
    /// <summary>How far the gauge moves in one frame of a sequence.</summary>
    public const float GaugeStep = 0.25f;

    public static Udemae? instance;

    /// <summary>The current rank, an index into ranks; changed only by <see cref="SetUdemae"/>.</summary>
    public static int udemae;

    /// <summary>The rank gauge; changed only by <see cref="SetUdemaeGauge"/>.</summary>
    public static float udemaeGauge;

    /// <summary>The current rank's gauge maximum.</summary>
    public static int udemaeGaugeMax = 100;

    /// <summary>The ranks, lowest first.</summary>
    public List<Rank> ranks = new();

    /// <summary>The current rank's name.</summary>
    public string nowUdemaeName = "";

    /// <summary>Shows the gauge and its maximum: "37/100".</summary>
    public TextLabel? textMeshProUGUI;

    /// <summary>Shows the rank's name.</summary>
    public TextLabel? rankDisplay;

    /// <summary>Shows the money factor: "1.5x".</summary>
    public TextLabel? getMoneyXDisplay;

    /// <summary>Shows the pending gain: "+10", "-12".</summary>
    public TextLabel? tmpGain;

    /// <summary>Ticks as the gauge moves.</summary>
    public AudioSource? gaugeSound;

    /// <summary>
    /// The rank display's animation: integer "udemae" (the rank), integer "visibility" (0 hidden,
    /// 1 at the screen's edge, 2 in the centre for a gauge sequence), float "gaugeRatio" (gauge ÷
    /// maximum), bool "changingUdemae" (the gauge is being played out), triggers "UdemaeUp" and "UdemaeDown".
    /// </summary>
    public Animator? animator;

    /// <summary>Invoked when a gauge sequence has finished and the display is back at the edge.</summary>
    public SceneEvent onCompleteUdemaeSequence = new();

    /// <summary>Invoked when the sequence's animation reaches the moment to return to the lobby.</summary>
    public SceneEvent lobbyReturnTiming = new();

    /// <summary>While set, draining the gauge pays the rank's money factor for each whole unit.</summary>
    public bool getCoinRankDown;

    /// <summary>The gain (positive or negative) still to be played out.</summary>
    public float tmpGainUdemaeGauge;

    /// <summary>The pending gain is being played out: raised by the display's animation, lowered by the sequence's end.</summary>
    public bool gaugeGaining;

    private readonly Rank neutral = new();

    // What the labels show, kept so a frame with nothing new formats nothing.
    private float shownGauge = float.NaN, shownGain = float.NaN, shownCoefficient = float.NaN;
    private int shownMax = -1;
    private bool shownPlus;
    private string shownCoefficientText = "";

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The current rank's entry of <see cref="ranks"/> (a neutral rank, factors of 1, when the list is empty).</summary>
    public Rank GetNowRank() => udemae >= 0 && udemae < ranks.Count ? ranks[udemae] : neutral;

    /// <summary>The current rank's money factor; 1 when the scene has no rank system.</summary>
    public static float CurrentMoneyCoefficient => instance?.GetNowRank().moneyCoefficient ?? 1;

    /// <summary>
    /// Sets the rank: its gauge maximum, <see cref="GameManager.difficulty"/> and name are copied
    /// from the entry, the animation's "udemae" follows, the badge is updated and "udemae" written.
    /// An index outside the list is clamped to its first or last rank, with a line in the log.
    /// </summary>
    public void SetUdemae(int udemaeNum)
    {
        if (ranks.Count == 0)
        {
            World.Log.Log($"warning: rank {udemaeNum} cannot be set: '{Entity.Name}' has no ranks");
            return;
        }
        var n = Math.Clamp(udemaeNum, 0, ranks.Count - 1);
        if (n != udemaeNum) World.Log.Log($"warning: rank {udemaeNum} is outside the rank list (0 to {ranks.Count - 1}); rank {n} is used");
        udemae = n;
        var rank = ranks[n];
        udemaeGaugeMax = rank.udemaeGaugeMax;
        GameManager.difficulty = rank.difficulty;
        nowUdemaeName = rank.name;
        animator?.SetInteger("udemae", n);
        RankBadge.instance?.UpdateBadge();
        SaveUdemae();
    }

    /// <summary>
    /// Sets the gauge, promoting or demoting at most once: at or above the maximum, below the last
    /// rank the rank rises and the gauge keeps the excess, at the last rank the gauge is the
    /// maximum; below 0, above rank 0 the rank falls and the gauge becomes the value plus the lower
    /// rank's maximum, at rank 0 it becomes 0. Writes "udemaeGauge". A gauge still outside 0 to the
    /// maximum after that (only a stored value can be) is clamped into it, and one that is not a
    /// number becomes 0, each with a line in the log.
    /// </summary>
    public void SetUdemaeGauge(float gaugeNum)
    {
        if (!float.IsFinite(gaugeNum))
        {
            World.Log.Log($"warning: rank gauge {gaugeNum} is not a finite number; 0 is used");
            gaugeNum = 0;
        }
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
        if (udemaeGauge < 0 || udemaeGauge > udemaeGaugeMax)
        {
            var clamped = Math.Clamp(udemaeGauge, 0, udemaeGaugeMax);
            World.Log.Log($"warning: rank gauge {NumberText.Shortest(udemaeGauge)} is outside 0 to {udemaeGaugeMax} of rank {udemae} after one rank step; {NumberText.Shortest(clamped)} is used");
            udemaeGauge = clamped;
        }
        SaveUdemaeGauge();
    }

    private void AddUdemae(int udemaeNum)
    {
        SetUdemae(udemae + udemaeNum);
        if (udemaeNum >= 1) animator?.SetTrigger("UdemaeUp");
        else if (udemaeNum < 0) animator?.SetTrigger("UdemaeDown");
    }

    private void AddUdemaeGauge(float gaugeNum) => SetUdemaeGauge(udemaeGauge + gaugeNum);

    /// <summary>Writes the rank under "udemae".</summary>
    public void SaveUdemae() => World.Prefs.SetInt(ProgressKeys.udemae, udemae);

    /// <summary>Writes the gauge under "udemaeGauge".</summary>
    public void SaveUdemaeGauge() => World.Prefs.SetFloat(ProgressKeys.udemaeGauge, udemaeGauge);

    /// <summary>Queues a gain (replacing any rest still pending) and brings the display to the centre ("visibility" 2).</summary>
    public void StartAddUdemaeGaugeSequence(int gainUdemaeGauge)
    {
        tmpGainUdemaeGauge = gainUdemaeGauge;
        animator?.SetInteger("visibility", 2);
    }

    /// <summary>Hides the display ("visibility" 0).</summary>
    public void Hide() => animator?.SetInteger("visibility", 0);

    /// <summary>Animation callback: the display has reached the centre; the gauge may be played out ("changingUdemae" true).</summary>
    public void OnCenterVisibleCompleted() => animator?.SetBool("changingUdemae", true);

    /// <summary>Animation callback: the gain has been shown; the display goes back to the edge ("visibility" 1, if it was 2).</summary>
    public void OnChangingUdemaeCompleted()
    {
        if (animator is not null && animator.GetInteger("visibility") == 2) animator.SetInteger("visibility", 1);
    }

    /// <summary>Animation callback: the display is back at the edge after a sequence; invokes <see cref="onCompleteUdemaeSequence"/>.</summary>
    public void OnEdgeVisibleByCenterCompleted() => onCompleteUdemaeSequence.Invoke();

    /// <summary>Animation callback: the moment to return to the lobby; invokes <see cref="lobbyReturnTiming"/>.</summary>
    public void LobbyReturnTiming() => lobbyReturnTiming.Invoke();

    /// <summary>Each frame: the labels, then one step of a gauge sequence while <see cref="gaugeGaining"/> is set.</summary>
    protected override void Update()
    {
        Display();
        PlayGain();
    }

    private void Display()
    {
        var gauge = MathF.Truncate(udemaeGauge);
        if (textMeshProUGUI is not null && (gauge != shownGauge || udemaeGaugeMax != shownMax))
            textMeshProUGUI.text = NumberText.Truncated(gauge) + "/" + udemaeGaugeMax;
        shownGauge = gauge;
        shownMax = udemaeGaugeMax;
        if (rankDisplay is not null) rankDisplay.text = nowUdemaeName;
        var coefficient = GetNowRank().moneyCoefficient;
        if (coefficient != shownCoefficient)
        {
            shownCoefficient = coefficient;
            shownCoefficientText = NumberText.Shortest(coefficient) + "x";
        }
        if (getMoneyXDisplay is not null) getMoneyXDisplay.text = shownCoefficientText;
    }

    private void PlayGain()
    {
        var pending = tmpGainUdemaeGauge;
        if (pending != 0) ShowGain(MathF.Truncate(pending), pending > 0);
        animator?.SetFloat("gaugeRatio", udemaeGaugeMax == 0 ? 0 : udemaeGauge / udemaeGaugeMax);
        if (!gaugeGaining) return;
        if (udemaeGauge % 1 == 0) gaugeSound?.Play();
        float step = 0;
        if (pending > 0) step = MathF.Min(GaugeStep, pending);
        else if (pending < 0)
        {
            if (getCoinRankDown && pending % 1 == 0) Wallet.instance?.AddTmpMoney(GetNowRank().moneyCoefficient);
            step = -MathF.Min(GaugeStep, -pending);
        }
        else
        {
            ShowGain(0, false);
            gaugeGaining = false;
            animator?.SetBool("changingUdemae", false);
            SaveUdemae();
            SaveUdemaeGauge();
            getCoinRankDown = false;
            return;
        }
        tmpGainUdemaeGauge -= step;
        AddUdemaeGauge(step);
    }

    private void ShowGain(float whole, bool plus)
    {
        if (tmpGain is null || (whole == shownGain && plus == shownPlus)) return;
        shownGain = whole;
        shownPlus = plus;
        tmpGain.text = (plus ? "+" : "") + NumberText.Truncated(whole);
    }

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (ranks.Count == 0) ctx.Error(nameof(ranks), "the rank list needs at least one rank");
        for (var i = 0; i < ranks.Count; i++)
        {
            var r = ranks[i];
            if (r.udemaeGaugeMax < 1) ctx.Error(nameof(ranks), $"rank {i} ('{r.name}'): udemaeGaugeMax must be 1 or more, found {r.udemaeGaugeMax}");
            if (!(r.difficulty > 0)) ctx.Error(nameof(ranks), $"rank {i} ('{r.name}'): difficulty must be above 0, found {r.difficulty}");
            if (!(r.moneyCoefficient >= 0)) ctx.Error(nameof(ranks), $"rank {i} ('{r.name}'): moneyCoefficient must be 0 or more, found {r.moneyCoefficient}");
        }
    }
}
