using System.Numerics;

namespace Catchfire.Platform.Input;

/// <summary>
/// The input of one frame: keys and mouse buttons held, pressed and released this frame, the
/// pointer, the touches and the screen size. Positions are window pixels with the origin at the
/// bottom-left and y up, the same space screen-space entities live in.
/// </summary>
public sealed class InputSnapshot
{
    internal KeySet held, pressed, released;
    internal int mouseHeld, mousePressed, mouseReleased;
    internal readonly List<Touch> touches = new();

    /// <summary>No keys, no touches, a 1280×720 screen.</summary>
    public static InputSnapshot Empty { get; } = new();

    public Vector2 Pointer { get; internal set; }
    public int ScreenWidth { get; internal set; } = 1280;
    public int ScreenHeight { get; internal set; } = 720;

    /// <summary>The window keeps the picture at whole-number scales only (see <see cref="Rendering.Viewport"/>).</summary>
    public bool PixelPerfect { get; internal set; }

    public IReadOnlyList<Touch> Touches => touches;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);
    public bool GetKeyUp(Key key) => released.Contains(key);

    public bool GetMouseButton(MouseButton b) => (mouseHeld & (1 << (int)b)) != 0;
    public bool GetMouseButtonDown(MouseButton b) => (mousePressed & (1 << (int)b)) != 0;
    public bool GetMouseButtonUp(MouseButton b) => (mouseReleased & (1 << (int)b)) != 0;

    /// <summary>Makes a key count as held (and pressed if it was not held), as an on-screen button that drives a key does.</summary>
    internal void HoldKey(Key key, bool pressedNow)
    {
        held.Set(key, true);
        if (pressedNow) pressed.Set(key, true);
    }

    internal void CopyFrom(InputSnapshot other)
    {
        held = other.held; pressed = other.pressed; released = other.released;
        mouseHeld = other.mouseHeld; mousePressed = other.mousePressed; mouseReleased = other.mouseReleased;
        Pointer = other.Pointer; ScreenWidth = other.ScreenWidth; ScreenHeight = other.ScreenHeight; PixelPerfect = other.PixelPerfect;
        touches.Clear();
        touches.AddRange(other.touches);
    }

    /// <summary>Builds a snapshot by hand (tests, tools).</summary>
    public sealed class Builder
    {
        private readonly InputSnapshot s = new();

        public Builder Screen(int width, int height, bool pixelPerfect = false) { s.ScreenWidth = width; s.ScreenHeight = height; s.PixelPerfect = pixelPerfect; return this; }
        public Builder Held(params Key[] keys) { foreach (var k in keys) s.held.Set(k, true); return this; }
        public Builder Pressed(params Key[] keys) { foreach (var k in keys) { s.pressed.Set(k, true); s.held.Set(k, true); } return this; }
        public Builder Released(params Key[] keys) { foreach (var k in keys) s.released.Set(k, true); return this; }
        public Builder Pointer(float x, float y) { s.Pointer = new Vector2(x, y); return this; }
        public Builder Mouse(MouseButton b, bool held, bool pressed = false, bool released = false)
        {
            if (held) s.mouseHeld |= 1 << (int)b;
            if (pressed) s.mousePressed |= 1 << (int)b;
            if (released) s.mouseReleased |= 1 << (int)b;
            return this;
        }
        public Builder Touch(int fingerId, float x, float y, TouchPhase phase) { s.touches.Add(new Touch(fingerId, new Vector2(x, y), phase)); return this; }
        public InputSnapshot Build() { var copy = new InputSnapshot(); copy.CopyFrom(s); return copy; }
    }
}
