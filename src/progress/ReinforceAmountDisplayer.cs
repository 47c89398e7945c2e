using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Audio;
using Catchfire.Platform.Content;

namespace Catchfire.Progress;

/// <summary>
/// Draws each upgrade level as a row of lit bits over a row of unlit bits for what its shop has
/// sold, and shows the chosen body form. A row is redrawn only when its value changes: the old
/// bits go at the end of the frame and new copies are laid out along the pivot's x axis,
/// <see cref="bitInterval"/> apart. Every change after the first frame plays <see cref="audio"/>.
/// <para>
/// The four shops are set in content or found by <see cref="SetShops"/>; once a shop it holds is
/// gone (the lobby was rebuilt) it looks all four up again by itself. A shop row whose shop is not
/// set keeps what it showed.
/// </para>
/// </summary>
public sealed class ReinforceAmountDisplayer : Behaviour, IContentValidation
{
    public Entity? reloadPivot;
    public Entity? rapidPivot;
    public Entity? movePivot;
    public Entity? capacityPivot;
    public Entity? reloadMaxPivot;
    public Entity? rapidMaxPivot;
    public Entity? moveMaxPivot;
    public Entity? capacityMaxPivot;

    /// <summary>A lit bit: one active level.</summary>
    public Entity? bitPref;

    /// <summary>An unlit bit: one level bought.</summary>
    public Entity? disableBitPref;

    /// <summary>Distance between neighbouring bits along the pivot's x axis.</summary>
    public float bitInterval = 8;

    public Shop? reloadShop;
    public Shop? rapidShop;
    public Shop? moveShop;
    public Shop? capacityShop;

    public AudioSource? audio;

    /// <summary>One entity per fixed body form, 0 (none) to 3; the chosen one is shown.</summary>
    public List<Entity> bodyShapeTextList = new();

    public bool startFrame = true;

    private int beforeReload, beforeRapid, beforeMove, beforeCapacity;
    private int beforeReloadMax, beforeRapidMax, beforeMoveMax, beforeCapacityMax;
    private int beforeBodyShape;

    protected override void Update()
    {
        if (Shop.AnyGone(reloadShop, rapidShop, moveShop, capacityShop)) SetShops();
        Follow(PlayerReinforcement.reloadPower, ref beforeReload, reloadPivot, bitPref);
        Follow(PlayerReinforcement.rapidPower, ref beforeRapid, rapidPivot, bitPref);
        Follow(PlayerReinforcement.movePower, ref beforeMove, movePivot, bitPref);
        Follow(PlayerReinforcement.capacityPower, ref beforeCapacity, capacityPivot, bitPref);
        FollowShop(reloadShop, ref beforeReloadMax, reloadMaxPivot);
        FollowShop(rapidShop, ref beforeRapidMax, rapidMaxPivot);
        FollowShop(moveShop, ref beforeMoveMax, moveMaxPivot);
        FollowShop(capacityShop, ref beforeCapacityMax, capacityMaxPivot);
        if (PlayerReinforcement.fixBodyShapeNum != beforeBodyShape)
        {
            beforeBodyShape = PlayerReinforcement.fixBodyShapeNum;
            for (var i = 0; i < bodyShapeTextList.Count; i++) bodyShapeTextList[i]?.SetActive(i == beforeBodyShape);
            if (!startFrame) audio?.Play();
        }
        startFrame = false;
    }

    private void FollowShop(Shop? shop, ref int before, Entity? pivot)
    {
        if (SceneObject.Exists(shop)) Follow(shop!.shopLevel, ref before, pivot, disableBitPref);
    }

    private void Follow(int value, ref int before, Entity? pivot, Entity? template)
    {
        if (value == before) return;
        before = value;
        ReDisplay(value, pivot, template);
    }

    private void ReDisplay(int amount, Entity? pivot, Entity? template)
    {
        if (!startFrame) audio?.Play();
        if (pivot is null) return;
        foreach (var child in pivot.Children) Destroy(child);
        if (template is null) return;
        for (var i = 0; i < amount; i++)
        {
            var bit = Copy(template, pivot);
            bit.LocalPosition = new Vector3(bitInterval * i, 0, 0);
        }
    }

    /// <summary>Finds the four shops by their entity names, as <see cref="ReinforceAdjuster.SetShops"/> does.</summary>
    public void SetShops()
    {
        reloadShop = Shop.FindByEntityName("ReloadShop");
        rapidShop = Shop.FindByEntityName("RapidShop");
        moveShop = Shop.FindByEntityName("MoveSpeedShop");
        capacityShop = Shop.FindByEntityName("CapacityUpShop");
    }

    public void Validate(ValidationContext ctx)
    {
        if (bitPref is null) ctx.Error(nameof(bitPref), "ReinforceAmountDisplayer needs bitPref, the template of a lit bit");
        if (disableBitPref is null) ctx.Error(nameof(disableBitPref), "ReinforceAmountDisplayer needs disableBitPref, the template of an unlit bit");
    }
}
