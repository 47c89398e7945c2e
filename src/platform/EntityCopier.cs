namespace Catchfire.Platform;

/// <summary>
/// Deep copies of entity trees. Every entity and component of the source is stamped with the
/// copy's generation and its slot in the clone array, so a reference is remapped by one compare
/// and one array read. No hooks run here; the world runs them once the copy is complete.
/// </summary>
internal static class EntityCopier
{
    private static int generation;

    public static Entity Copy(Entity source, World? world, Entity? parent, out SceneObject[] objects)
    {
        var list = CopyMany(new[] { source }, world, out objects, parent);
        return list[0];
    }

    public static List<Entity> CopyMany(IReadOnlyList<Entity> sources, World? world, out SceneObject[] objects, Entity? parent = null)
    {
        // Unique in the process, whichever thread copies: a stamp left on a template by a copy made
        // for one world must never match a later copy's, in that world or another.
        var gen = Interlocked.Increment(ref generation);
        if (gen == 0) gen = Interlocked.Increment(ref generation); // 0 is the stamp of never-copied objects
        var count = 0;
        foreach (var s in sources) Stamp(s, gen, ref count);

        var ctx = new CopyContext { Generation = gen, Clones = new SceneObject[count] };
        var roots = new List<Entity>(sources.Count);
        foreach (var s in sources) roots.Add(CloneEntity(s, null, world, parent, ctx));
        foreach (var s in sources) CopyComponents(s, ctx);
        foreach (var r in roots) RecomputeActive(r);
        objects = ctx.Clones;
        return roots;
    }

    private static void Stamp(Entity e, int gen, ref int count)
    {
        e.copyGeneration = gen;
        e.copyIndex = count++;
        foreach (var c in e.Components)
        {
            c.copyGeneration = gen;
            c.copyIndex = count++;
        }
        foreach (var child in e.Children) Stamp(child, gen, ref count);
    }

    private static Entity CloneEntity(Entity source, Entity? clonedParent, World? world, Entity? attachTo, CopyContext ctx)
    {
        var e = new Entity(source.Name) { Tag = source.Tag, Layer = source.Layer };
        e.CopyTransformFrom(source);
        ctx.Clones[source.copyIndex] = e;
        if (clonedParent is not null) clonedParent.AttachChildUnchecked(e);
        else if (attachTo is not null) attachTo.AttachChildUnchecked(e);
        if (world is not null) world.RegisterCopiedEntity(e, clonedParent ?? attachTo);

        foreach (var sc in source.Components)
        {
            var info = ComponentTypeInfo.Get(sc.GetType());
            var c = info.Create();
            c.SetEnabledUnchecked(sc.Enabled);
            e.AttachComponentUnchecked(c);
            ctx.Clones[sc.copyIndex] = c;
        }
        foreach (var child in source.Children) CloneEntity(child, e, world, null, ctx);
        return e;
    }

    private static void CopyComponents(Entity source, CopyContext ctx)
    {
        foreach (var sc in source.Components)
            ComponentTypeInfo.Get(sc.GetType()).CopyFields(sc, ctx.Clones[sc.copyIndex], ctx);
        foreach (var child in source.Children) CopyComponents(child, ctx);
    }

    private static void RecomputeActive(Entity e)
    {
        e.RecomputeActiveUnchecked();
        foreach (var c in e.Children) RecomputeActive(c);
    }
}
