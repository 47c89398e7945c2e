namespace Catchfire.Platform.Input;

/// <summary>One finger on the screen: its id, position in window pixels (origin bottom-left, y up) and phase this frame.</summary>
public readonly record struct Touch(int fingerId, System.Numerics.Vector2 position, TouchPhase phase);
