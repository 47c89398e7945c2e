using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>
/// The lobby's adjustment panel: lowers or raises each upgrade level between 0 and the number
/// bought at its shop, and steps the fixed body form once that is unlocked. Each frame it shows
/// the control of every level whose shop has a purchase (never hiding one again) and shows the
/// form control exactly while the form choice is unlocked.
/// <para>
/// The four shops are set in content or found by <see cref="SetShops"/>, which content calls when
/// the panel opens. The lobby's shops are rebuilt with the lobby, so once a shop it holds is gone
/// the panel looks all four up again by itself. A level whose shop is not set shows no control
/// and cannot be adjusted.
/// </para>
/// </summary>
public sealed class ReinforceAdjuster : Behaviour
{
    public Shop? reloadShop;
    public Shop? rapidShop;
    public Shop? moveShop;
    public Shop? capacityShop;

    public Entity? reloadButton;
    public Entity? rapidButton;
    public Entity? moveButton;
    public Entity? capacityButton;

    /// <summary>The form-choice control, shown while the form may be fixed.</summary>
    public Entity? bodyFix;

    protected override void Update()
    {
        if (Shop.AnyGone(reloadShop, rapidShop, moveShop, capacityShop)) SetShops();
        ShowWhenBought(reloadShop, reloadButton);
        ShowWhenBought(rapidShop, rapidButton);
        ShowWhenBought(moveShop, moveButton);
        ShowWhenBought(capacityShop, capacityButton);
        bodyFix?.SetActive(PlayerReinforcement.canFixBodyShape > 0);
    }

    private static void ShowWhenBought(Shop? shop, Entity? control)
    {
        if (SceneObject.Exists(shop) && shop!.shopLevel > 0) control?.SetActive(true);
    }

    /// <summary>Moves the reload level by amount when the result stays within 0 and the shop's level.</summary>
    public void AddReload(int amount)
    {
        if (Allows(reloadShop, PlayerReinforcement.reloadPower + amount)) PlayerReinforcement.GainReloadPower(amount);
    }

    /// <summary>Moves the rapid-fire level by amount when the result stays within 0 and the shop's level.</summary>
    public void AddRapid(int amount)
    {
        if (Allows(rapidShop, PlayerReinforcement.rapidPower + amount)) PlayerReinforcement.GainRapidPower(amount);
    }

    /// <summary>Moves the walking-speed level by amount when the result stays within 0 and the shop's level.</summary>
    public void AddMove(int amount)
    {
        if (Allows(moveShop, PlayerReinforcement.movePower + amount)) PlayerReinforcement.GainMovePower(amount);
    }

    /// <summary>Moves the capacity level by amount when the result stays within 0 and the shop's level.</summary>
    public void AddCapacity(int amount)
    {
        if (Allows(capacityShop, PlayerReinforcement.capacityPower + amount)) PlayerReinforcement.GainCapacityPower(amount);
    }

    private static bool Allows(Shop? shop, int level) => SceneObject.Exists(shop) && level <= shop!.shopLevel && level >= 0;

    /// <summary>Steps the fixed body form by amount, round 0 to 3, unchecked.</summary>
    public void AddBodyShape(int amount) => PlayerReinforcement.AddBodyShapeNum(amount);

    /// <summary>Finds the four shops by their entity names: ReloadShop, RapidShop, MoveSpeedShop and CapacityUpShop.</summary>
    public void SetShops()
    {
        reloadShop = Shop.FindByEntityName("ReloadShop");
        rapidShop = Shop.FindByEntityName("RapidShop");
        moveShop = Shop.FindByEntityName("MoveSpeedShop");
        capacityShop = Shop.FindByEntityName("CapacityUpShop");
    }
}
