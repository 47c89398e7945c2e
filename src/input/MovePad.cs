using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Input;

namespace Catchfire.Input;

/// <summary>
/// The floating stick: a finger that lands on the left half of the screen places the pad under
/// itself, then drags the stick; the stick's offset from the pad, scaled to at most 1, is the
/// walking input. The pad lives in screen space (window pixels, as touches report them).
/// </summary>
public sealed class MovePad : Behaviour
{
    public Entity stick = null!;
    public Entity visual = null!;

    /// <summary>Reach of the stick in pixels of a 360-pixel-high screen.</summary>
    public float radius = 30;

    private int padControllFingerId;
    private bool touching;
    private Vector2 input;

    public Vector2 GetAxis() => input;

    protected override void OnEnable()
    {
        touching = false;
        input = Vector2.Zero;
    }

    protected override void Update()
    {
        var screen = World.Input;
        var touches = screen.Touches;
        if (!touching)
        {
            visual.SetActive(false);
            var half = screen.ScreenWidth / 2;
            for (var i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                // The last finger to land on the left half in this frame takes the pad.
                if (t.position.X < half && t.phase == TouchPhase.Began)
                {
                    Entity.Position = new Vector3(t.position, Entity.Position.Z);
                    touching = true;
                    padControllFingerId = t.fingerId;
                }
            }
            return;
        }

        visual.SetActive(true);
        var found = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.fingerId != padControllFingerId) continue;
            found = true;
            stick.Position = new Vector3(t.position, 0);
            var pad = Entity.Position;
            var d = t.position - new Vector2(pad.X, pad.Y);
            // Screens lower than 360 pixels would give no reach at all; they keep the reach of a 360-pixel screen.
            var r = radius * Math.Max(1, screen.ScreenHeight / 360);
            if (r <= 0) { input = Vector2.Zero; continue; }
            if (d.Length() > r)
            {
                d = Vector2.Normalize(d) * r;
                stick.Position = new Vector3(pad.X + d.X, pad.Y + d.Y, pad.Z);
            }
            input = d / r;
        }
        if (!found)
        {
            input = Vector2.Zero;
            touching = false;
        }
    }
}
