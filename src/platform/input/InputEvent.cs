namespace Catchfire.Platform.Input;

/// <summary>One raw input event: what the host reads from the platform and what input scripts hold.</summary>
public readonly record struct InputEvent(
    InputEventKind kind,
    Key key = Key.None,
    MouseButton button = MouseButton.Left,
    int fingerId = 0,
    TouchPhase phase = TouchPhase.Began,
    float x = 0,
    float y = 0)
{
    public static InputEvent KeyDown(Key k) => new(InputEventKind.KeyDown, key: k);
    public static InputEvent KeyUp(Key k) => new(InputEventKind.KeyUp, key: k);
    public static InputEvent MouseDown(MouseButton b) => new(InputEventKind.MouseDown, button: b);
    public static InputEvent MouseUp(MouseButton b) => new(InputEventKind.MouseUp, button: b);
    public static InputEvent PointerAt(float x, float y) => new(InputEventKind.Pointer, x: x, y: y);
    public static InputEvent TouchAt(int fingerId, TouchPhase phase, float x, float y) => new(InputEventKind.Touch, fingerId: fingerId, phase: phase, x: x, y: y);
    public static InputEvent ScreenSize(int width, int height) => new(InputEventKind.Screen, x: width, y: height);

    /// <summary>The frame time (seconds) of this frame and the following ones, as a recorded session had it.</summary>
    public static InputEvent Time(float seconds) => new(InputEventKind.FrameTime, x: seconds);

    /// <summary>How the window fits the picture from this frame on: whole numbers only (pixel-perfect) or the default fit (see <see cref="Rendering.Viewport"/>).</summary>
    public static InputEvent Scaling(bool pixelPerfect) => new(InputEventKind.Scaling, x: pixelPerfect ? 1 : 0);
}
