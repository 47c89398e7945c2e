using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>One configured callback: a public operation of an entity or component, with at most one argument.</summary>
public sealed class SceneEventCall
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> found = new();
    private static readonly ConcurrentDictionary<(Type, string, Type?), Action<object, object?>> bound = new();
    // Compiled at the first call: content names many calls, and compiling each as it loaded cost
    // the start milliseconds on its one sequential path; most are first called much later.
    private Action<object, object?>? invoke;

    public SceneEventCall(object target, string method, object? argument = null)
    {
        this.target = target;
        this.method = method;
        this.argument = argument;
        var key = (target.GetType(), method, argument?.GetType());
        if (!bound.TryGetValue(key, out invoke) && Operation(key) is null)
            throw new ArgumentException($"{target.GetType().Name} has no public operation {method}({argument?.GetType().Name}).");
    }

    public readonly object target;
    public readonly string method;
    public readonly object? argument;

    public void Invoke()
    {
        if (target is SceneObject so && so.Destroyed) return;
        (invoke ??= Bind((target.GetType(), method, argument?.GetType())))(target, argument);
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

    private static MethodInfo? Operation((Type, string, Type?) key) =>
        found.GetOrAdd(key, static k => FindMethod(k.Item1, k.Item2, k.Item3));

    // Only for an operation the constructor found.
    private static Action<object, object?> Bind((Type, string, Type?) key) =>
        bound.GetOrAdd(key, static key =>
        {
            var m = Operation(key)!;
            var t = Expression.Parameter(typeof(object));
            var a = Expression.Parameter(typeof(object));
            var args = m.GetParameters().Select(p => (Expression)Expression.Convert(a, p.ParameterType));
            var call = Expression.Call(Expression.Convert(t, key.Item1), m, args);
            return Expression.Lambda<Action<object, object?>>(call, t, a).Compile();
        });
}
