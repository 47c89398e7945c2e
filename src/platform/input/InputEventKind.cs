namespace Catchfire.Platform.Input;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind { KeyDown, KeyUp, MouseDown, MouseUp, Pointer, Touch, Screen, FrameTime, Scaling }
