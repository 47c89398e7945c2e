using Catchfire.Ads;
using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>Two switches for testing, applied by the game manager at start-up while this behaviour is active and enabled.</summary>
public sealed class DebugParam : Behaviour
{
    /// <summary>At start-up, credit 100 cleared stages to the rewarded-ad counter.</summary>
    public bool enableAdSense;

    /// <summary>At creation, force the touch platform.</summary>
    public bool tabletPlatformTest;

    /// <summary>On the game manager's creation: forces the touch platform when asked to.</summary>
    public void ApplyDebugParam1()
    {
        if (IsActiveAndEnabled && tabletPlatformTest) GameManager.platform = GameManager.Platform.tablet;
    }

    /// <summary>On the game manager's first frame, after the saved progress is loaded: credits the ad counter when asked to.</summary>
    public void ApplyDebugParam2()
    {
        if (IsActiveAndEnabled && enableAdSense) RewordAdSense.AddClearCount(100);
    }
}
