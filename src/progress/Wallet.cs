using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;

namespace Catchfire.Progress;

/// <summary>
/// The player's money: the banked total and the run's unbanked pot, and the payment pop-up. For
/// now banking and saving only; the total display and spending come with the economy.
/// </summary>
public sealed class Wallet : Behaviour
{
    public static Wallet? instance;

    /// <summary>Banked money, saved under "money".</summary>
    public float money;

    public float tmpMoney;
    public TextLabel? popMoneyText;
    public Animator? animator;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A payment into the run's pot; the pop-up shows "+" and the amount in its shortest form.</summary>
    public void AddTmpMoney(float addMoney)
    {
        tmpMoney += addMoney;
        if (popMoneyText is not null) popMoneyText.text = "+" + addMoney.ToString(CultureInfo.InvariantCulture);
        animator?.SetTrigger("GetMoney");
    }

    /// <summary>Banks the run's pot into money and saves it.</summary>
    public void TmpMoneyToMoney()
    {
        money += tmpMoney;
        tmpMoney = 0;
        SaveMoney();
    }

    /// <summary>Writes money under "money".</summary>
    public void SaveMoney() => World.Prefs.SetFloat("money", money);
}
