using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;

namespace Catchfire.Platform.UI;

/// <summary>
/// Runs the screen-space controls at the start of each frame, before behaviours: applies anchors,
/// presses and clicks buttons with the mouse and with touches, moves keyboard focus with Tab
/// (Shift+Tab backwards; arrows too while <see cref="ArrowFocus"/> is on) and confirms with
/// Enter, and lets buttons with a hold key hold it in the frame's input.
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<Button> buttons = new();
    private readonly List<UiAnchor> anchorScratch = new();
    // Reused every frame, so the UI allocates nothing while the game runs.
    private readonly List<Button> snapshot = new();
    private readonly List<Button> live = new();
    private readonly List<ScreenSpace> screens = new();
    private Button? focused;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The enabled buttons, in order of enabling.</summary>
    public IReadOnlyList<Button> Buttons => buttons;

    public Button? Focused => focused is not null && buttons.Contains(focused) ? focused : null;

    /// <summary>Lets the arrow keys move focus too (menus); off in play, where arrows walk.</summary>
    public bool ArrowFocus { get; set; }

    /// <summary>The scale of screen-space sizes for the current screen (the world's whole-number scale).</summary>
    public float Scale { get; private set; } = 2;

    /// <summary>The active screen-space roots, in order of enabling.</summary>
    public IReadOnlyList<ScreenSpace> Screens => screens;

    internal void AddScreen(ScreenSpace s) { if (!screens.Contains(s)) screens.Add(s); }
    internal void RemoveScreen(ScreenSpace s) => screens.Remove(s);

    internal void Add(Button b) { if (!buttons.Contains(b)) buttons.Add(b); }

    internal void Remove(Button b)
    {
        buttons.Remove(b);
        b.Focused = false;
        if (focused == b) focused = null;
    }

    public void Focus(Button? b)
    {
        if (focused is not null) focused.Focused = false;
        focused = b;
        if (b is not null) b.Focused = true;
    }

    internal void Process(InputSnapshot input)
    {
        var cam = world.MainCamera;
        Scale = (cam?.ViewportFor(input.ScreenWidth, input.ScreenHeight) ?? Viewport.For(input.ScreenWidth, input.ScreenHeight)).scale;
        ApplyAnchors(input);
        if (buttons.Count == 0) return;

        // Snapshot: a click may disable buttons or enable others.
        snapshot.Clear();
        snapshot.AddRange(buttons);
        foreach (var b in snapshot) Track(b, input);
        Navigate(input);
    }

    private void ApplyAnchors(InputSnapshot input)
    {
        if (screens.Count == 0) return;
        anchorScratch.Clear();
        for (var i = 0; i < screens.Count; i++) CollectAnchors(screens[i].Entity);
        foreach (var a in anchorScratch) a.Apply(input.ScreenWidth, input.ScreenHeight, Scale);
    }

    private void CollectAnchors(Entity e)
    {
        var a = e.GetComponent<UiAnchor>();
        if (a is not null && a.IsActiveAndEnabled) anchorScratch.Add(a);
        foreach (var c in e.Children)
            if (c.ActiveInHierarchy) CollectAnchors(c);
    }

    private void Track(Button b, InputSnapshot input)
    {
        if (!b.IsActiveAndEnabled) return;
        if (!b.interactable) { b.Pressed = false; b.pressingFinger = int.MinValue; return; }

        var wasPressed = b.Pressed;
        var release = false;
        if (b.pressingFinger == int.MinValue)
        {
            if (input.GetMouseButtonDown(MouseButton.Left) && b.Contains(input.Pointer, Scale)) b.pressingFinger = -1;
            else
                foreach (var t in input.Touches)
                    if (t.phase == TouchPhase.Began && b.Contains(t.position, Scale)) { b.pressingFinger = t.fingerId; break; }
        }
        else if (b.pressingFinger == -1)
        {
            if (!input.GetMouseButton(MouseButton.Left))
            {
                release = b.Contains(input.Pointer, Scale);
                b.pressingFinger = int.MinValue;
            }
        }
        else
        {
            var found = false;
            foreach (var t in input.Touches)
            {
                if (t.fingerId != b.pressingFinger) continue;
                found = true;
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    release = t.phase == TouchPhase.Ended && b.Contains(t.position, Scale);
                    b.pressingFinger = int.MinValue;
                }
            }
            if (!found) b.pressingFinger = int.MinValue;
        }
        b.Pressed = b.pressingFinger != int.MinValue;
        // A touch that begins and ends on the button within one frame still holds its key for that frame.
        if (b.holdKey != Key.None && (b.Pressed || release))
            input.HoldKey(b.holdKey, pressedNow: !wasPressed);
        if (release) b.Click();
    }

    private void Navigate(InputSnapshot input)
    {
        live.Clear();
        foreach (var b in snapshot)
            if (b.IsActiveAndEnabled && b.interactable) live.Add(b);
        if (live.Count == 0) return;
        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var step = 0;
        if (input.GetKeyDown(Key.Tab)) step = back ? -1 : 1;
        if (ArrowFocus)
        {
            if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right)) step = 1;
            if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left)) step = -1;
        }
        var current = Focused;
        if (step != 0)
        {
            var i = current is null ? (step > 0 ? -1 : 0) : live.IndexOf(current);
            Focus(live[((i + step) % live.Count + live.Count) % live.Count]);
        }
        else if (current is not null && input.GetKeyDown(Key.Enter))
            current.Click();
    }
}
