using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;

namespace Catchfire.Progress;

/// <summary>
/// The player's money. For now the run's unbanked pot and the payment pop-up; banking, saving and
/// the total display come with the economy.
/// </summary>
public sealed class Wallet : Behaviour
{
    public static Wallet? instance;

    /// <summary>Banked money, spent in the shops; its content value is a new player's starting money.</summary>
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
}
