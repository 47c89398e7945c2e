using Catchfire.Ads;
using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Presentation;

/// <summary>
/// Two switches for testing, which the game manager applies at start-up (<see cref="ApplyDebugParam1"/>
/// on its creation, <see cref="ApplyDebugParam2"/> on its first frame after loading the saved
/// progress). A switch counts only while this behaviour is enabled and its entity active in the
/// scene; otherwise nothing changes, whatever the switches say.
/// </summary>
public sealed class DebugParam : Behaviour
{
    /// <summary>At start-up, credit 100 cleared stages to the rewarded-ad counter (stored; every start adds 100 more).</summary>
    public bool enableAdSense;

    /// <summary>At start-up, force the touch platform.</summary>
    public bool tabletPlatformTest;

    /// <summary>Sets <see cref="GameManager.platform"/> to tablet when <see cref="tabletPlatformTest"/> is set.</summary>
    public void ApplyDebugParam1()
    {
        if (IsActiveAndEnabled && tabletPlatformTest) GameManager.platform = GameManager.Platform.tablet;
    }

    /// <summary>Adds 100 to the rewarded-ad counter (<see cref="RewordAdSense.AddClearCount"/>, which stores it) when <see cref="enableAdSense"/> is set.</summary>
    public void ApplyDebugParam2()
    {
        if (IsActiveAndEnabled && enableAdSense) RewordAdSense.AddClearCount(100);
    }
}
