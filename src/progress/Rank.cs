namespace Catchfire.Progress;

/// <summary>One rank: its name, difficulty, gauge maximum and money factor.</summary>
public sealed class Rank
{
    public string name = "";
    public float difficulty = 1;
    public int udemaeGaugeMax = 100;
    public float moneyCoefficient = 1;
}
