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
        var gen = NextGeneration();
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

    // Unique in the process, whichever thread copies: a stamp left on a template by a copy made
    // for one world must never match a later copy's, in that world or another.
    private static int NextGeneration()
    {
        var gen = Interlocked.Increment(ref generation);
        if (gen == 0) gen = Interlocked.Increment(ref generation); // 0 is the stamp of never-copied objects
        return gen;
    }

    /// <summary>
    /// Puts a released copy of a pooled template back to the template's values, as a fresh copy
    /// would have them: entities' names, tags, layers, transforms and active flags, components'
    /// enabled flags and own state (see <see cref="ReusePlan"/>), then the fields content sets,
    /// references into the template remapped to the copy. The copy is left unattached, its hooks
    /// not run. False, with nothing changed, when the template's tree no longer has the shape the
    /// pool knew.
    /// </summary>
    public static bool Reuse(TemplatePool pool, PooledCopy copy, CopyContext ctx)
    {
        var template = pool.TemplateObjects;
        var clones = copy.Objects;
        var gen = NextGeneration();
        var count = 0;
        if (!Matches(pool.Template, template, gen, ref count) || count != template.Length) return false;
        ctx.Generation = gen;
        ctx.Clones = clones;
        ctx.RecordDepth = 0;
        var plans = pool.Plans;
        for (var i = 0; i < template.Length; i++)
        {
            if (plans[i] is { } plan)
            {
                var c = (Component)clones[i];
                c.ResetForReuse(((Component)template[i]).Enabled);
                plan.ResetState(c);
            }
            else ((Entity)clones[i]).ResetFrom((Entity)template[i]);
        }
        for (var i = 0; i < template.Length; i++)
            plans[i]?.CopyFields(template[i], clones[i], ctx);
        return true;
    }

    /// <summary>True when the copy's tree still holds exactly the objects it was made with, in the copier's order.</summary>
    public static bool SameTree(Entity root, SceneObject[] objects)
    {
        var count = 0;
        return Matches(root, objects, 0, ref count) && count == objects.Length;
    }

    // Walks the tree in the copier's order, checking that it holds the expected objects; with a
    // generation other than 0 it stamps them on the way, as Stamp does.
    private static bool Matches(Entity e, SceneObject[] expected, int gen, ref int count)
    {
        if (count >= expected.Length || !ReferenceEquals(expected[count], e)) return false;
        if (gen != 0) { e.copyGeneration = gen; e.copyIndex = count; }
        count++;
        foreach (var c in e.Components)
        {
            if (count >= expected.Length || !ReferenceEquals(expected[count], c)) return false;
            if (gen != 0) { c.copyGeneration = gen; c.copyIndex = count; }
            count++;
        }
        foreach (var child in e.Children)
            if (!Matches(child, expected, gen, ref count)) return false;
        return true;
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

    /// <summary>Works out the active-in-hierarchy flags of a tree from its own flags and its parent's.</summary>
    public static void RecomputeActive(Entity e)
    {
        e.RecomputeActiveUnchecked();
        foreach (var c in e.Children) RecomputeActive(c);
    }
}
