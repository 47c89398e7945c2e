using System.Numerics;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.UI;

/// <summary>
/// Runs the screen-space controls at the start of each frame, before behaviours: applies anchors,
/// presses and releases controls with the mouse and with touches (a click is a press and a
/// release inside, a touch one that lifts inside), moves keyboard focus with Tab (Shift+Tab
/// backwards; arrows too while <see cref="ArrowFocus"/> is on, when Left and Right also step a
/// focused slider), confirms with Enter (and Space while <see cref="SpaceConfirms"/> is on), and lets
/// buttons with a hold key hold it in the frame's input. Tab and the arrows repeat while held.
/// At the end of the frame it places the anchored entities again, unless something moved them
/// itself: one under a world entity that moved in the frame (a panel hung under the camera) or
/// one shown during the frame is drawn where its anchor says.
/// </summary>
public sealed class UiSystem
{
    /// <summary>A held Tab or arrow repeats after this many seconds, then every <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.1f;

    private static readonly Key[] RepeatingKeys = { Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right };

    private readonly World world;
    private readonly List<UiControl> controls = new();
    private readonly List<UiAnchor> anchorScratch = new();
    // Reused every frame, so the UI allocates nothing while the game runs.
    private readonly List<UiControl> snapshot = new();
    private readonly List<UiControl> live = new();
    private readonly List<ScreenSpace> screens = new();
    private UiControl? focused;
    private Vector2? lastPointer;
    private Key repeatKey;
    private float repeatLeft;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The enabled controls, in order of enabling: the order Tab goes through them.</summary>
    public IReadOnlyList<UiControl> Controls => controls;

    public UiControl? Focused => focused is not null && controls.Contains(focused) ? focused : null;

    /// <summary>Lets the arrow keys move focus too (menus); off in play, where arrows walk.</summary>
    public bool ArrowFocus { get; set; }

    /// <summary>Lets Space confirm the focused control too (menus; a gamepad's south button is Space); off in play, where Space shoots.</summary>
    public bool SpaceConfirms { get; set; }

    /// <summary>
    /// Gives focus to the control the pointer moves onto, and to the control a click or touch
    /// uses (menus, where the lit row follows the mouse); a pointer that rests where a control
    /// appears does not take it. Off in play, where the mouse is a finger.
    /// </summary>
    public bool PointerFocus { get; set; }

    /// <summary>The scale of screen-space sizes for the current screen (the world's scale).</summary>
    public float Scale => Viewport.scale;

    /// <summary>Where the picture lies in the window: anchors place screen-space entities inside it.</summary>
    public Viewport Viewport { get; private set; } = Viewport.For(1280, 720);

    /// <summary>The active screen-space roots, in order of enabling.</summary>
    public IReadOnlyList<ScreenSpace> Screens => screens;

    internal void AddScreen(ScreenSpace s) { if (!screens.Contains(s)) screens.Add(s); }
    internal void RemoveScreen(ScreenSpace s) => screens.Remove(s);

    internal void Add(UiControl c) { if (!controls.Contains(c)) controls.Add(c); }

    internal void Remove(UiControl c)
    {
        controls.Remove(c);
        c.Focused = false;
        if (focused == c) focused = null;
        if (controls.Count == 0) lastPointer = null;
    }

    public void Focus(UiControl? c)
    {
        if (focused is not null) focused.Focused = false;
        focused = c;
        if (c is not null) c.Focused = true;
    }

    /// <summary>
    /// Sets the viewport for a window of this size, fitted as asked, and places the anchored
    /// entities in it now, as every frame does first: a screen made between frames is then drawn
    /// in place.
    /// </summary>
    public void Layout(int screenWidth, int screenHeight, bool pixelPerfect = false)
    {
        var cam = world.MainCamera;
        Viewport = cam?.ViewportFor(screenWidth, screenHeight, pixelPerfect) ?? Viewport.For(screenWidth, screenHeight, pixelPerfect: pixelPerfect);
        ApplyAnchors();
    }

    /// <summary>
    /// The end of a frame: anchored entities that nothing moved by itself go back to their anchors
    /// (their parents may have moved them), and those shown during the frame take theirs.
    /// </summary>
    internal void Settle()
    {
        if (screens.Count == 0) return;
        anchorScratch.Clear();
        for (var i = 0; i < screens.Count; i++) CollectAnchors(screens[i].Entity);
        foreach (var a in anchorScratch) a.Settle(Viewport);
    }

    internal void Process(InputSnapshot input)
    {
        Layout(input.ScreenWidth, input.ScreenHeight, input.PixelPerfect);
        if (controls.Count == 0)
        {
            repeatKey = Key.None;
            return;
        }

        // Snapshot: a click may disable controls or enable others.
        snapshot.Clear();
        snapshot.AddRange(controls);
        foreach (var c in snapshot) Track(c, input);
        FollowPointer(input);
        Navigate(input);
    }

    private void ApplyAnchors()
    {
        if (screens.Count == 0) return;
        anchorScratch.Clear();
        for (var i = 0; i < screens.Count; i++) CollectAnchors(screens[i].Entity);
        foreach (var a in anchorScratch) a.Apply(Viewport);
    }

    private void CollectAnchors(Entity e)
    {
        var a = e.GetComponent<UiAnchor>();
        if (a is not null && a.IsActiveAndEnabled) anchorScratch.Add(a);
        foreach (var c in e.Children)
            if (c.ActiveInHierarchy) CollectAnchors(c);
    }

    private void Track(UiControl c, InputSnapshot input)
    {
        if (!c.IsActiveAndEnabled) return;
        if (!c.Interactable) { c.LetGo(); return; }

        var wasPressed = c.Pressed;
        var release = false;
        var at = input.Pointer;
        if (c.pressingFinger == int.MinValue)
        {
            if (input.GetMouseButtonDown(MouseButton.Left) && c.Contains(input.Pointer, Scale)) c.pressingFinger = -1;
            else
                foreach (var t in input.Touches)
                    if (t.phase == TouchPhase.Began && c.Contains(t.position, Scale)) { c.pressingFinger = t.fingerId; break; }
        }
        else if (c.pressingFinger == -1)
        {
            if (!input.GetMouseButton(MouseButton.Left))
            {
                release = c.Contains(input.Pointer, Scale);
                c.pressingFinger = int.MinValue;
            }
        }
        else
        {
            var found = false;
            foreach (var t in input.Touches)
            {
                if (t.fingerId != c.pressingFinger) continue;
                found = true;
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    release = t.phase == TouchPhase.Ended && c.Contains(t.position, Scale);
                    at = t.position;
                    c.pressingFinger = int.MinValue;
                }
            }
            if (!found) c.pressingFinger = int.MinValue;
        }
        c.Pressed = c.pressingFinger != int.MinValue;
        // A touch that begins and ends on the button within one frame still holds its key for that frame.
        if (c is Button { holdKey: not Key.None } b && (c.Pressed || release))
            input.HoldKey(b.holdKey, pressedNow: !wasPressed);
        if (!release) return;
        if (PointerFocus && c.IsActiveAndEnabled) Focus(c);
        c.Release(at, Scale);
    }

    private void FollowPointer(InputSnapshot input)
    {
        var moved = lastPointer is { } before && before != input.Pointer;
        lastPointer = input.Pointer;
        if (!PointerFocus || !moved) return;
        foreach (var c in snapshot)
        {
            if (!c.IsActiveAndEnabled || !c.Interactable || !c.Contains(input.Pointer, Scale)) continue;
            if (Focused != c) Focus(c);
            return;
        }
    }

    private void Navigate(InputSnapshot input)
    {
        live.Clear();
        foreach (var c in snapshot)
            if (c.IsActiveAndEnabled && c.Interactable) live.Add(c);
        var repeated = Repeat(input);
        if (live.Count == 0) return;
        bool Down(Key k) => input.GetKeyDown(k) || repeated == k;

        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var step = 0;
        if (Down(Key.Tab)) step = back ? -1 : 1;
        var current = Focused;
        if (ArrowFocus)
        {
            if (Down(Key.Down)) step = 1;
            if (Down(Key.Up)) step = -1;
            var sideways = Down(Key.Left) ? -1 : Down(Key.Right) ? 1 : 0;
            // A focused slider takes Left and Right; otherwise they move focus like Up and Down.
            if (sideways != 0 && step == 0 && !(current is not null && current.Step(sideways))) step = sideways;
        }
        if (step != 0)
        {
            var i = current is null ? (step > 0 ? -1 : 0) : live.IndexOf(current);
            Focus(live[((i + step) % live.Count + live.Count) % live.Count]);
        }
        else if (current is not null && (input.GetKeyDown(Key.Enter) || (SpaceConfirms && input.GetKeyDown(Key.Space))))
            current.Confirm();
    }

    /// <summary>The Tab or arrow key that repeats this frame, if any: the last one pressed, while it stays held.</summary>
    private Key Repeat(InputSnapshot input)
    {
        foreach (var k in RepeatingKeys)
            if (input.GetKeyDown(k)) { repeatKey = k; repeatLeft = RepeatDelay; return Key.None; }
        if (repeatKey == Key.None) return Key.None;
        if (!input.GetKey(repeatKey)) { repeatKey = Key.None; return Key.None; }
        repeatLeft -= world.Time.DeltaTime;
        if (repeatLeft > 0) return Key.None;
        // One repeat a frame at most: a stall does not fire a burst.
        repeatLeft = Math.Max(repeatLeft + RepeatInterval, 0);
        return repeatKey;
    }
}
