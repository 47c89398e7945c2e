namespace Catchfire.Platform;

/// <summary>A live or released copy of a pooled template, with its entities and components in the order the copier made them.</summary>
internal sealed class PooledCopy
{
    public readonly TemplatePool Pool;
    public readonly Entity Root;
    public readonly SceneObject[] Objects;

    /// <summary>The world's physics step count when the copy was destroyed.</summary>
    public long releasedAtStep;

    /// <summary>The copy released after this one, while both wait in the pool.</summary>
    public PooledCopy? next;

    public PooledCopy(TemplatePool pool, Entity root, SceneObject[] objects)
    {
        Pool = pool;
        Root = root;
        Objects = objects;
    }
}
