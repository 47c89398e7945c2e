using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;

namespace Catchfire.Progress;

/// <summary>
/// The player's money in two pots: <see cref="money"/>, banked, saved under "money" and spent in
/// the shops, and <see cref="tmpMoney"/>, earned but not yet banked (never saved: a payment not
/// banked before the program closes is lost). Every payment goes into the pot; banking moves the
/// pot into the money. Each frame the labels show the total, money + pot, truncated toward zero.
/// </summary>
public sealed class Wallet : Behaviour
{
    public static Wallet? instance;

    /// <summary>Banked money; the scene's value is a new player's starting money, replaced by the stored one at start-up.</summary>
    public float money;

    /// <summary>Money earned since the last banking.</summary>
    public float tmpMoney;

    /// <summary>Shows the total.</summary>
    public TextLabel? moneyText;

    /// <summary>Mirrors <see cref="moneyText"/> (a shadow under it).</summary>
    public TextLabel? moneyText2;

    /// <summary>Shows the most recent payment: "+" and the amount.</summary>
    public TextLabel? popMoneyText;

    /// <summary>Shows the unbanked pot, "+" and its whole part, while that is not 0; empty otherwise.</summary>
    public TextLabel? tmpMoneyText;

    /// <summary>Receives the trigger "GetMoney" on each payment.</summary>
    public Animator? animator;

    /// <summary>Seconds of real time between the lobby's saves.</summary>
    public const float SaveInterval = 1;

    // The texts shown last, so a frame with no change formats nothing.
    private string? shownTotal;
    private float shownTotalValue = float.NaN;
    private float shownPotValue = float.NaN;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update() => Display();

    /// <summary>
    /// A payment: adds to the pot, shows "+" and the amount in its shortest form in the pop-up
    /// (12.5 → "+12.5", 3 → "+3") and fires "GetMoney". Several payments in a frame each fire it;
    /// the pop-up shows the last.
    /// </summary>
    public void AddTmpMoney(float addMoney)
    {
        tmpMoney += addMoney;
        if (popMoneyText is not null) popMoneyText.text = NumberText.PlusShortest(addMoney);
        animator?.SetTrigger("GetMoney");
        // Shown in the paying frame, so the frames after it have nothing to format.
        Display();
    }

    /// <summary>Banking: the pot goes into the money, the pot becomes 0, and "money" is written.</summary>
    public void TmpMoneyToMoney()
    {
        money += tmpMoney;
        tmpMoney = 0;
        SaveMoney();
    }

    /// <summary>Empties the pot without banking it.</summary>
    public void TmpMoneyLost()
    {
        tmpMoney = 0;
        Display();
    }

    /// <summary>Spends: subtracts the cost from the money and writes "money". The balance is not checked; callers check it.</summary>
    public void Pay(int cost)
    {
        money -= cost;
        SaveMoney();
    }

    /// <summary>
    /// Writes the money under "money" (made durable at the next flush). Money that is no longer a
    /// finite number is not written: the log says so and the stored value stays.
    /// </summary>
    public void SaveMoney()
    {
        if (!float.IsFinite(money))
        {
            World.Log.Log($"warning: money {money} is not a finite number; it is not saved, the stored money stays");
            return;
        }
        World.Prefs.SetFloat(ProgressKeys.money, money);
        Display();
    }

    /// <summary>
    /// The lobby's periodic save, for its per-frame step while the player is in the lobby: adds the
    /// frame's real time to <paramref name="saveTimeCount"/>, and once that is over
    /// <see cref="SaveInterval"/> banks the pot (which writes "money"), sets the count back to 0 and
    /// flushes the preference store. True in the frame that saved.
    /// </summary>
    public static bool SaveOncePerSecond(World world, ref float saveTimeCount)
    {
        saveTimeCount += world.Time.DeltaTime;
        if (!(saveTimeCount > SaveInterval)) return false;
        instance?.TmpMoneyToMoney();
        saveTimeCount = 0;
        world.Prefs.Flush();
        return true;
    }

    private void Display()
    {
        var total = MathF.Truncate(money + tmpMoney);
        if (total != shownTotalValue)
        {
            shownTotalValue = total;
            shownTotal = NumberText.Truncated(total);
        }
        if (moneyText is not null) moneyText.text = shownTotal!;
        if (moneyText2 is not null) moneyText2.text = shownTotal!;
        var pot = MathF.Truncate(tmpMoney);
        if (tmpMoneyText is not null && pot != shownPotValue)
        {
            shownPotValue = pot;
            tmpMoneyText.text = pot == 0 ? "" : pot > 0 ? NumberText.PlusTruncated(pot) : NumberText.Truncated(pot);
        }
    }
}
