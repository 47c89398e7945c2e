namespace Catchfire.Progress;

/// <summary>
/// The keys of the saved progress in the preference store, in one place. Each is read and written
/// by one owner (named beside it); besides these, every shop stores its level under its own
/// <c>shopName</c>, which must differ from each of them (<see cref="IsFixed"/>).
/// </summary>
public static class ProgressKeys
{
    /// <summary>Float: the banked money (<see cref="Wallet.money"/>).</summary>
    public const string money = "money";

    /// <summary>Integer: the current rank, an index into <see cref="Udemae.ranks"/>.</summary>
    public const string udemae = "udemae";

    /// <summary>Float: the rank gauge, 0 up to the current rank's gauge maximum.</summary>
    public const string udemaeGauge = "udemaeGauge";

    /// <summary>Integer: the highest rank index ever held (<see cref="RankBadge.bestRecordRank"/>); it only grows.</summary>
    public const string bestRecordRank = "bestRecordRank";

    /// <summary>Integer: runs cleared; 0 to 2 pick the tutorial stages, 3 and more mean the tutorial is done (the game manager's).</summary>
    public const string finishedTutorial = "finishedTutorial";

    /// <summary>Integer: progress toward the next rewarded-ad offer (the ad offer's).</summary>
    public const string clearStagesForRewordAdSense = "clearStagesForRewordAdSense";

    /// <summary>Integer: the display language, 0 Japanese, 1 English (the language panel's).</summary>
    public const string langType = "langType";

    /// <summary>Integers: the four upgrade levels (the player reinforcement's).</summary>
    public const string reloadPower = "reloadPower", rapidPower = "rapidPower", movePower = "movePower", capacityPower = "capacityPower";

    /// <summary>Integer: 1 once the form-fixing upgrade is bought, else 0.</summary>
    public const string canFixBodyShape = "canFixBodyShape";

    /// <summary>Integer 0 to 3: 0 lets the form follow the stored bullets, 1 to 3 fix it.</summary>
    public const string fixBodyShapeNum = "fixBodyShapeNum";

    /// <summary>Every fixed key, in the order above.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        money, udemae, udemaeGauge, bestRecordRank, finishedTutorial, clearStagesForRewordAdSense, langType,
        reloadPower, rapidPower, movePower, capacityPower, canFixBodyShape, fixBodyShapeNum,
    };

    /// <summary>True when the key is one of the fixed keys (so a shop may not take it as its name).</summary>
    public static bool IsFixed(string key) => All.Contains(key, StringComparer.Ordinal);
}
