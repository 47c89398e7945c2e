namespace Catchfire.Platform;

/// <summary>
/// One world's destroyed copies of one pooled template, oldest first, for the next copies of it
/// to reuse. A copy waits for one physics step after its destruction: that step's trigger exits
/// still name its colliders, and must find them destroyed, as they would a fresh copy's
/// predecessor. The template's objects in the copier's order and their reuse plans are worked
/// out once.
/// </summary>
internal sealed class TemplatePool
{
    // Waiting copies, oldest first, linked through the copies themselves: releasing one never allocates.
    private PooledCopy? oldest, newest;

    public TemplatePool(Entity template)
    {
        Template = template;
        var objects = new List<SceneObject>();
        Collect(template, objects);
        TemplateObjects = objects.ToArray();
        Plans = new ReusePlan?[TemplateObjects.Length];
        for (var i = 0; i < TemplateObjects.Length; i++)
        {
            if (TemplateObjects[i] is Component c) Plans[i] = ReusePlan.For(c.GetType());
            else EntityCount++;
        }
    }

    public Entity Template { get; }

    /// <summary>The template's entities and components in the order the copier stamps them.</summary>
    public SceneObject[] TemplateObjects { get; }

    /// <summary>The reuse plan of each component of <see cref="TemplateObjects"/> (null for entities).</summary>
    public ReusePlan?[] Plans { get; }

    public int EntityCount { get; }

    /// <summary>Copies waiting to be reused.</summary>
    public int Count { get; private set; }

    public void Release(PooledCopy copy, long step)
    {
        copy.releasedAtStep = step;
        copy.next = null;
        if (newest is null) oldest = copy;
        else newest.next = copy;
        newest = copy;
        Count++;
    }

    /// <summary>The oldest released copy once a physics step has run since its release; null when none is ready.</summary>
    public PooledCopy? Take(long step)
    {
        var copy = oldest;
        if (copy is null || copy.releasedAtStep >= step) return null;
        oldest = copy.next;
        if (oldest is null) newest = null;
        copy.next = null;
        Count--;
        return copy;
    }

    /// <summary>An entity's tree in the copier's order: the entity, its components, then each child's tree.</summary>
    public static void Collect(Entity e, List<SceneObject> into)
    {
        into.Add(e);
        foreach (var c in e.Components) into.Add(c);
        foreach (var child in e.Children) Collect(child, into);
    }
}
