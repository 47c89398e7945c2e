namespace Catchfire.Platform.Animation;

/// <summary>A state of a controller: the clip it plays, its speed and the transitions that leave it.</summary>
internal sealed class ControllerState
{
    public required string Name;
    public AnimationClip? Clip;

    /// <summary>The state's own speed factor.</summary>
    public float Speed = 1;

    /// <summary>A float parameter that multiplies the speed, or −1.</summary>
    public int SpeedParameter = -1;

    /// <summary>For each curve of the clip, the controller binding it writes.</summary>
    public int[] CurveBindings = Array.Empty<int>();

    /// <summary>Bindings the clip does not animate: put back to their bound values on entering the state.</summary>
    public int[] Unanimated = Array.Empty<int>();

    /// <summary>Where this state's clip events start in an animator's bound calls.</summary>
    public int EventBase;

    public ControllerTransition[] Transitions = Array.Empty<ControllerTransition>();
}
