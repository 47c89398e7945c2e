using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>
/// What the world needs to know about a component type, worked out once per type: which hooks it
/// overrides (only those are called each frame), whether its per-frame step runs first, a factory
/// and a compiled field copier.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly Type Type;
    public readonly bool HasUpdate;
    public readonly bool RunsFirst;
    public readonly bool HasFixedUpdate;
    public readonly bool HasTriggerHooks;
    public readonly Func<Component> Create;
    public readonly Action<object, object, CopyContext> CopyFields;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        HasUpdate = Overrides(type, "Update");
        RunsFirst = type.IsDefined(typeof(RunsFirstAttribute), inherit: false);
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasTriggerHooks = OverridesTrigger(type, "OnTriggerEnter") || OverridesTrigger(type, "OnTriggerStay") || OverridesTrigger(type, "OnTriggerExit");
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"Component type {type.Name} needs a parameterless constructor.");
        // A public constructor is called through one generic method that every type shares, so
        // no code is compiled per type (the loader makes these for every type while it starts);
        // a private one needs code of its own.
        Create = ctor.IsPublic
            ? typeof(ComponentTypeInfo).GetMethod(nameof(New), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type).CreateDelegate<Func<Component>>()
            : Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        CopyFields = CopyPlan.For(type);
    }

    private static Component New<T>() where T : Component, new() => new T();

    public static ComponentTypeInfo Get(Type type) => cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    /// <summary>Makes the per-type code of these component types (creation and copying) ahead of use, in parallel.</summary>
    public static void Prepare(IEnumerable<Type> types) =>
        // A type that cannot be made is left to fail where content uses it, with its message there.
        Parallel.ForEach(types.Where(t => !t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null),
            Content.LoadParallelism.Options, t => Get(t));

    private static bool OverridesTrigger(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, new[] { typeof(Physics.Collider2D) });
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
