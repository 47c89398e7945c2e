using Catchfire.Platform;
using Catchfire.Platform.Prefs;

namespace Catchfire.Progress;

/// <summary>
/// The player's permanent upgrade levels, read every frame by the player and the gauge: reload,
/// rapid fire, walking speed and gauge capacity, and the body-form unlock with the chosen form.
/// The shops raise them; the lobby's adjustment panel lowers and raises them up to what was bought.
/// Every change is saved at once under the level's own key.
/// <para>
/// On creation the one instance reads the saved levels (the levels in memory are the defaults).
/// Each frame, until it has done so once, it shows <see cref="statusButton"/> as soon as any shop
/// has been bought from.
/// </para>
/// </summary>
public sealed class PlayerReinforcement : Behaviour
{
    /// <summary>The one instance; the levels are saved through its world.</summary>
    public static PlayerReinforcement? instance;

    public static int reloadPower;
    public static int rapidPower;
    public static int movePower;
    public static int capacityPower;

    /// <summary>1 once the body form may be fixed.</summary>
    public static int canFixBodyShape;

    /// <summary>0: the body form follows the stored bullets; 1 to 3 fix it.</summary>
    public static int fixBodyShapeNum;

    /// <summary>The lobby's status control, shown from the first purchase at any shop on.</summary>
    public Entity? statusButton;

    /// <summary>Set once the status control has been shown; it is then left alone.</summary>
    public bool statusButtonActivated;

    protected override void Awake()
    {
        instance = this;
        // A stored value outside its range reads as the nearest one inside (or the level in memory
        // for the form), with a line in the log: a negative level would slow the gun instead.
        reloadPower = SavedValues.ReadCount(World, ProgressKeys.reloadPower, reloadPower);
        movePower = SavedValues.ReadCount(World, ProgressKeys.movePower, movePower);
        rapidPower = SavedValues.ReadCount(World, ProgressKeys.rapidPower, rapidPower);
        capacityPower = SavedValues.ReadCount(World, ProgressKeys.capacityPower, capacityPower);
        canFixBodyShape = SavedValues.ReadInRange(World, ProgressKeys.canFixBodyShape, canFixBodyShape, 0, 1);
        fixBodyShapeNum = SavedValues.ReadOneOf(World, ProgressKeys.fixBodyShapeNum, fixBodyShapeNum, 4);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (statusButtonActivated) return;
        foreach (var shop in Shop.shops)
        {
            if (shop.shopLevel <= 0) continue;
            statusButton?.SetActive(true);
            statusButtonActivated = true;
            return;
        }
    }

    /// <summary>Adds power (which may be negative, unbounded) to the reload level and saves it.</summary>
    public static void GainReloadPower(int power) => Gain(ref reloadPower, ProgressKeys.reloadPower, power);

    /// <summary>Adds power (which may be negative, unbounded) to the rapid-fire level and saves it.</summary>
    public static void GainRapidPower(int power) => Gain(ref rapidPower, ProgressKeys.rapidPower, power);

    /// <summary>Adds power (which may be negative, unbounded) to the walking-speed level and saves it.</summary>
    public static void GainMovePower(int power) => Gain(ref movePower, ProgressKeys.movePower, power);

    /// <summary>Adds power (which may be negative, unbounded) to the capacity level and saves it.</summary>
    public static void GainCapacityPower(int power) => Gain(ref capacityPower, ProgressKeys.capacityPower, power);

    /// <summary>Unlocks the choice of a fixed body form and saves it.</summary>
    public static void CanFixBodyShape()
    {
        var store = Store(ProgressKeys.canFixBodyShape);
        canFixBodyShape = 1;
        store.SetInt(ProgressKeys.canFixBodyShape, canFixBodyShape);
    }

    /// <summary>Steps the chosen form by power, round 0 to 3 in either direction, and saves it.</summary>
    public static void AddBodyShapeNum(int power)
    {
        var store = Store(ProgressKeys.fixBodyShapeNum);
        // The remainder takes the dividend's sign, so steps of -1 and +1 cycle both ways: (-1 + 0 + 4) % 4 = 3.
        fixBodyShapeNum = (power + fixBodyShapeNum + 4) % 4;
        store.SetInt(ProgressKeys.fixBodyShapeNum, fixBodyShapeNum);
    }

    private static void Gain(ref int level, string key, int power)
    {
        var store = Store(key);
        level += power;
        store.SetInt(key, level);
    }

    // Checked before the level changes: a level that could not be saved is not changed either.
    private static IPreferenceStore Store(string key) =>
        instance?.World.Prefs ?? throw new InvalidOperationException($"'{key}' cannot change: the scene has no PlayerReinforcement to save it through");
}
