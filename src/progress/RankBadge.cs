using Catchfire.Platform;

namespace Catchfire.Progress;

/// <summary>
/// The medal for the best rank ever held: bronze from rank 6, silver at 7, gold from 8. The best
/// rank only grows (a demotion keeps the medal); it is read from "bestRecordRank" on creation and
/// written there whenever the current rank passes it.
/// </summary>
public sealed class RankBadge : Behaviour
{
    /// <summary>The lowest rank of each medal.</summary>
    public const int BronzeRank = 6, SilverRank = 7, GoldRank = 8;

    public static RankBadge? instance;

    /// <summary>The highest rank index ever held.</summary>
    public int bestRecordRank;

    public Entity? bronze;
    public Entity? silver;
    public Entity? gold;

    /// <summary>Sets the instance, reads "bestRecordRank" (its own value as the default; below 0 reads as 0) and shows the medal.</summary>
    protected override void Awake()
    {
        instance = this;
        bestRecordRank = SavedValues.ReadCount(World, ProgressKeys.bestRecordRank, bestRecordRank);
        UpdateBadge();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Raises the best rank to the current one when that is higher (and writes it), then shows the best rank's medal, if any.</summary>
    public void UpdateBadge()
    {
        if (bestRecordRank < Udemae.udemae)
        {
            bestRecordRank = Udemae.udemae;
            World.Prefs.SetInt(ProgressKeys.bestRecordRank, bestRecordRank);
        }
        bronze?.SetActive(false);
        silver?.SetActive(false);
        gold?.SetActive(false);
        var medal = bestRecordRank switch
        {
            BronzeRank => bronze,
            SilverRank => silver,
            >= GoldRank => gold,
            _ => null,
        };
        medal?.SetActive(true);
    }
}
