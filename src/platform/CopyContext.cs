namespace Catchfire.Platform;

/// <summary>The state of one copy: its generation stamp and the clones made so far.</summary>
internal sealed class CopyContext
{
    public int Generation;
    public SceneObject[] Clones = Array.Empty<SceneObject>();
    public int RecordDepth;

    /// <summary>The clone of an object inside the copied tree; any other object unchanged.</summary>
    public object? Remap(object? o) =>
        o is SceneObject so && so.copyGeneration == Generation ? Clones[so.copyIndex] : o;
}
