namespace Catchfire.Platform.Ads;

/// <summary>An ad request. The game asks only with the service's defaults, so it carries no options.</summary>
public sealed record AdRequest;
