using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Content;
using Catchfire.Progress;

namespace Catchfire.Players;

/// <summary>
/// Shows the bullets held by the gun as a grid of bits in columns over a blank area of two
/// columns; its column length is also the player's body-form step. Bits change only when the
/// count changes, and only those between the old and the new count.
/// </summary>
public sealed class BulletGauge : Behaviour, IContentValidation
{
    public Animator? animator;
    public PeaceMaker peaceMaker = null!;
    public Entity fillBitPrefab = null!;
    public Entity usedFillBitPrefab = null!;
    public Entity blankBitPrefab = null!;
    public List<Entity> enableBits = new();
    public List<Entity> disableBits = new();
    public int bitIntervalX;
    public int bitIntervalY;
    public int columnLength = 10;
    public int columnInterval;

    private PeaceMaker.State beforePeaceMakerState;
    private int beforeBits;
    private int defaultColumnLength;

    protected override void Awake()
    {
        defaultColumnLength = columnLength;
        MakeBlankBit();
    }

    protected override void Update()
    {
        // A negative capacity level must not make the column empty: the form step divides by it.
        var length = Math.Max(1, PlayerReinforcement.capacityPower + defaultColumnLength);
        if (length != columnLength)
        {
            columnLength = length;
            MakeBlankBit();
        }

        var n = peaceMaker.GetSumBullets();
        if (n != beforeBits)
        {
            if (n < beforeBits)
            {
                animator?.SetTrigger("Shoot");
                // Bits go from the end only, so enableBits always holds exactly beforeBits entities.
                // Walked in place (a copy of the range was garbage at every shot).
                for (var i = n; i < beforeBits; i++)
                {
                    var bit = enableBits[i];
                    var used = Copy(usedFillBitPrefab, Entity);
                    used.Position = bit.Position;
                    Destroy(bit);
                }
                enableBits.RemoveRange(n, beforeBits - n);
            }
            for (var i = beforeBits; i < n; i++)
            {
                var bit = Copy(fillBitPrefab, Entity);
                bit.LocalPosition = new Vector3(CalcRelativeBitPosition(i), 0);
                enableBits.Add(bit);
            }
            beforeBits = n;
        }

        if (peaceMaker.state == PeaceMaker.State.shooting && beforePeaceMakerState != PeaceMaker.State.shooting)
            foreach (var bit in enableBits)
                bit.GetComponentInChildren<Animator>()?.SetBool("shooting", true);
        beforePeaceMakerState = peaceMaker.state;
    }

    /// <summary>Bit i sits at row i mod columnLength of column i ÷ columnLength.</summary>
    public Vector2 CalcRelativeBitPosition(int index)
    {
        var k = index % columnLength;
        var c = index / columnLength;
        return new Vector2(bitIntervalX * k, bitIntervalY * k + columnInterval * c);
    }

    private void MakeBlankBit()
    {
        foreach (var child in Entity.Children) Destroy(child);
        // The filled bits went with the other children; the next frame lays them out again. The
        // old blanks leave the list too, so each change of capacity keeps no destroyed bits alive.
        enableBits.Clear();
        disableBits.Clear();
        beforeBits = 0;
        for (var i = 0; i < 2 * columnLength; i++)
        {
            var blank = Copy(blankBitPrefab, Entity);
            blank.LocalPosition = new Vector3(CalcRelativeBitPosition(i), 0);
            disableBits.Add(blank);
        }
    }

    public void Validate(ValidationContext ctx)
    {
        if (columnLength < 1) ctx.Error(nameof(columnLength), $"columnLength must be at least 1, found {columnLength}");
    }
}
