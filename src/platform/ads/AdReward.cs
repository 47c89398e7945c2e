namespace Catchfire.Platform.Ads;

/// <summary>The reward a watched ad grants, as the service reports it; the game decides what it pays.</summary>
public sealed record AdReward(string type, double amount);
