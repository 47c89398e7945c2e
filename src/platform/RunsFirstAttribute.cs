namespace Catchfire.Platform;

/// <summary>
/// Marks a component type whose per-frame step runs before every other component's in each frame,
/// wherever it was created, because the others read what it sets in that step (the game clock).
/// Among marked components the order is that of creation, as for the rest. The marked type's
/// summary says why it runs first.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RunsFirstAttribute : Attribute { }
