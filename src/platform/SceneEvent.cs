using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>
/// A list of callbacks configured in content (target, operation, optional argument) plus
/// listeners the game adds at run time. <see cref="Invoke"/> calls the configured ones first,
/// then the listeners, in the order they were added. Calls whose target has been destroyed are
/// skipped. Listeners may remove themselves (or others) while the event runs.
/// </summary>
public sealed class SceneEvent
{
    public List<SceneEventCall> calls = new();
    private List<Action?>? listeners;
    private int invoking;
    private bool holes;

    public void AddListener(Action listener) => (listeners ??= new()).Add(listener);

    public void RemoveListener(Action listener)
    {
        if (listeners is null) return;
        var i = listeners.IndexOf(listener);
        if (i < 0) return;
        if (invoking > 0) { listeners[i] = null; holes = true; }
        else listeners.RemoveAt(i);
    }

    public int ListenerCount => listeners?.Count(l => l is not null) ?? 0;

    public void Invoke()
    {
        foreach (var call in calls) call.Invoke();
        if (listeners is null) return;
        invoking++;
        try
        {
            for (var i = 0; i < listeners.Count; i++) listeners[i]?.Invoke();
        }
        finally
        {
            if (--invoking == 0 && holes) { listeners.RemoveAll(l => l is null); holes = false; }
        }
    }

    internal SceneEvent CopyFor(CopyContext ctx)
    {
        // Run-time listeners belong to the live object that added them, not to copies.
        var copy = new SceneEvent();
        foreach (var c in calls) copy.calls.Add(new SceneEventCall(ctx.Remap(c.target)!, c.method, c.argument));
        return copy;
    }
}

/// <summary>One configured callback: a public operation of an entity or component, with at most one argument.</summary>
public sealed class SceneEventCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), Action<object, object?>> bound = new();
    private readonly Action<object, object?> invoke;

    public SceneEventCall(object target, string method, object? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
        invoke = Bind(target.GetType(), method, argument?.GetType())
            ?? throw new ArgumentException($"{target.GetType().Name} has no public operation {method}({argument?.GetType().Name}).");
    }

    public readonly object target;
    public readonly string method;
    public readonly object? argument;

    public void Invoke()
    {
        if (target is SceneObject so && so.Destroyed) return;
        invoke(target, argument);
    }

    /// <summary>The public instance operation a scene event may call, or null.</summary>
    public static MethodInfo? FindMethod(Type type, string name, Type? argumentType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argumentType is null && ps.Length == 0) return m;
            if (argumentType is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType)) return m;
        }
        return null;
    }

    private static Action<object, object?>? Bind(Type type, string name, Type? argumentType) =>
        bound.GetOrAdd((type, name, argumentType), static key =>
        {
            var m = FindMethod(key.Item1, key.Item2, key.Item3);
            if (m is null) return null!;
            var t = Expression.Parameter(typeof(object));
            var a = Expression.Parameter(typeof(object));
            var args = m.GetParameters().Select(p => (Expression)Expression.Convert(a, p.ParameterType));
            var call = Expression.Call(Expression.Convert(t, key.Item1), m, args);
            return Expression.Lambda<Action<object, object?>>(call, t, a).Compile();
        });
}
