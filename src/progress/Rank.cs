namespace Catchfire.Progress;

/// <summary>One rank: its display name, difficulty, gauge maximum and money factor (all content).</summary>
public sealed class Rank
{
    /// <summary>The rank's display name.</summary>
    public string name = "";

    /// <summary>Copied into the game manager's difficulty while this rank is held: it speeds up enemy fire, bullets and the deadline.</summary>
    public float difficulty = 1;

    /// <summary>The gauge value that completes this rank.</summary>
    public int udemaeGaugeMax = 100;

    /// <summary>The factor on money earned while this rank is held.</summary>
    public float moneyCoefficient = 1;
}
