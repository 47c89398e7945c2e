namespace Catchfire.Platform.Ads;

/// <summary>Why an ad did not load or show: the service's code and a message for the log (it never names the ad unit).</summary>
public sealed record AdError(int code, string message);
