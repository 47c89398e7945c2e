using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;

namespace Catchfire.Progress;

/// <summary>
/// The player's money in two pots: the banked <see cref="money"/>, saved under "money", and the
/// run's unbanked <see cref="tmpMoney"/>, with the payment pop-up. The total display and spending
/// come with the economy.
/// </summary>
public sealed class Wallet : Behaviour
{
    public const string MoneyKey = "money";

    public static Wallet? instance;

    /// <summary>Banked money; the scene's value is a new player's starting money.</summary>
    public float money;

    /// <summary>Money earned since the last banking.</summary>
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

    /// <summary>Banks the run's pot: adds it to money, empties it and saves money.</summary>
    public void TmpMoneyToMoney()
    {
        money += tmpMoney;
        tmpMoney = 0;
        SaveMoney();
    }

    /// <summary>Writes money under "money".</summary>
    public void SaveMoney() => World.Prefs.SetFloat(MoneyKey, money);
}
