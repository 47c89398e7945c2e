namespace Catchfire.Platform;

/// <summary>
/// What entities and components share: a destroyed flag and the bookkeeping that lets a copy
/// remap references without a lookup table.
/// </summary>
public abstract class SceneObject
{
    // Set while a copy is being made: objects stamped with the copy's generation are inside the
    // copied tree, and copyIndex is their slot in the copy's clone array.
    internal int copyGeneration;
    internal int copyIndex;

    /// <summary>True once the object's destruction has taken effect (at the end of a frame).</summary>
    public bool Destroyed { get; internal set; }

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Exists(SceneObject? o) => o is not null && !o.Destroyed;
}
