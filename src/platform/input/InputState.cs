using System.Numerics;

namespace Catchfire.Platform.Input;

/// <summary>
/// Turns raw input events into one snapshot per frame. Apply the frame's events, then call
/// <see cref="NextFrame"/>. The host (live input), input scripts and the recorder all go through
/// this, so a recorded session replays to the same snapshots.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot current = new();
    private readonly Dictionary<int, Touch> touches = new();
    private readonly List<int> touchOrder = new();
    private readonly HashSet<int> touchedThisFrame = new();
    private KeySet held;
    private int mouseHeld;
    private Vector2 pointer;
    private int width = 1280, height = 720;
    private bool pixelPerfect;

    public InputState() { }

    public InputState(int screenWidth, int screenHeight)
    {
        width = screenWidth;
        height = screenHeight;
    }

    /// <summary>The frame time a script or recording asked for, if any; it holds until changed.</summary>
    public float? FrameTime { get; private set; }

    /// <summary>The snapshot being built; valid as the frame's input after <see cref="NextFrame"/>.</summary>
    public InputSnapshot Current => current;

    public void Apply(InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.KeyDown:
                if (!held.Contains(e.key)) current.pressed.Set(e.key, true);
                held.Set(e.key, true);
                break;
            case InputEventKind.KeyUp:
                if (held.Contains(e.key)) current.released.Set(e.key, true);
                held.Set(e.key, false);
                break;
            case InputEventKind.MouseDown:
                if ((mouseHeld & (1 << (int)e.button)) == 0) current.mousePressed |= 1 << (int)e.button;
                mouseHeld |= 1 << (int)e.button;
                break;
            case InputEventKind.MouseUp:
                if ((mouseHeld & (1 << (int)e.button)) != 0) current.mouseReleased |= 1 << (int)e.button;
                mouseHeld &= ~(1 << (int)e.button);
                break;
            case InputEventKind.Pointer:
                pointer = new Vector2(e.x, e.y);
                break;
            case InputEventKind.Touch:
                if (!touches.ContainsKey(e.fingerId)) touchOrder.Add(e.fingerId);
                touches[e.fingerId] = new Touch(e.fingerId, new Vector2(e.x, e.y), e.phase);
                touchedThisFrame.Add(e.fingerId);
                break;
            case InputEventKind.Screen:
                width = Math.Max(0, (int)e.x);
                height = Math.Max(0, (int)e.y);
                break;
            case InputEventKind.Scaling:
                pixelPerfect = e.x != 0;
                break;
            case InputEventKind.FrameTime:
                FrameTime = e.x;
                break;
        }
    }

    /// <summary>
    /// Completes the snapshot of this frame. Touches not updated this frame report Stationary
    /// (Began and Moved do not repeat); ended and cancelled touches are listed for this one frame.
    /// </summary>
    public InputSnapshot NextFrame()
    {
        current.held = held;
        current.mouseHeld = mouseHeld;
        current.Pointer = pointer;
        current.ScreenWidth = width;
        current.ScreenHeight = height;
        current.PixelPerfect = pixelPerfect;
        current.touches.Clear();
        foreach (var id in touchOrder)
        {
            var t = touches[id];
            if (!touchedThisFrame.Contains(id) && t.phase is TouchPhase.Began or TouchPhase.Moved)
                t = t with { phase = TouchPhase.Stationary };
            touches[id] = t;
            current.touches.Add(t);
        }
        return current;
    }

    /// <summary>Clears the per-frame parts (pressed, released, lifted fingers) once the frame has run.</summary>
    public void EndFrame()
    {
        current.pressed.Clear();
        current.released.Clear();
        current.mousePressed = 0;
        current.mouseReleased = 0;
        for (var i = touchOrder.Count - 1; i >= 0; i--)
        {
            var id = touchOrder[i];
            if (touches[id].phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                touches.Remove(id);
                touchOrder.RemoveAt(i);
            }
        }
        touchedThisFrame.Clear();
    }
}
