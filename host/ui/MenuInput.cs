using System.Numerics;

namespace Catchfire.Host.UI;

/// <summary>
/// One frame of input for the pause menu, in window pixels with the origin at the top-left (the
/// menu is the program's own, drawn and hit-tested in raylib's space).
/// </summary>
public sealed record MenuInput
{
    public bool Up { get; init; }
    public bool Down { get; init; }
    public bool Left { get; init; }
    public bool Right { get; init; }
    public bool Tab { get; init; }
    public bool Shift { get; init; }
    public bool Confirm { get; init; }
    public bool Back { get; init; }
    public Vector2 Pointer { get; init; }
    public bool MousePressed { get; init; }
    public bool MouseReleased { get; init; }

    /// <summary>Positions where fingers touched down this frame.</summary>
    public IReadOnlyList<Vector2> TouchesBegan { get; init; } = Array.Empty<Vector2>();

    /// <summary>Positions where fingers lifted this frame.</summary>
    public IReadOnlyList<Vector2> TouchesEnded { get; init; } = Array.Empty<Vector2>();
}
