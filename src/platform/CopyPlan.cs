using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>
/// Compiled copiers of public instance fields. Values, strings and assets are assigned; entity and
/// component references are remapped into the copy; lists, arrays, scene events and plain records
/// are copied deeply. Built once per type with expression trees, so copying uses no reflection.
/// </summary>
internal static class CopyPlan
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> plans = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, CopyContext>> reusePlans = new();

    public static Action<object, object, CopyContext> For(Type type) => plans.GetOrAdd(type, static t => Build(t, into: false));

    /// <summary>
    /// The same copy into a component that held the fields before (a reused copy): lists and
    /// arrays it owns are refilled in place where they fit, so reuse allocates nothing for them.
    /// </summary>
    public static Action<object, object, CopyContext> ForReuse(Type type) => reusePlans.GetOrAdd(type, static t => Build(t, into: true));

    /// <summary>Public instance fields that content sets and copies carry, base classes included.</summary>
    public static IEnumerable<FieldInfo> CopiedFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NotCopiedAttribute)));

    private static Action<object, object, CopyContext> Build(Type type, bool into)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in CopiedFields(type))
        {
            var value = Expression.Field(s, f);
            var copier = typeof(ValueCopier<>).MakeGenericType(f.FieldType);
            Expression copied = IsShared(f.FieldType) ? value
                : into ? Expression.Call(copier.GetMethod(nameof(ValueCopier<int>.CopyInto))!, value, Expression.Field(d, f), ctx)
                : Expression.Call(copier.GetMethod(nameof(ValueCopier<int>.Copy))!, value, ctx);
            body.Add(Expression.Assign(Expression.Field(d, f), copied));
        }
        body.Add(Expression.Empty());
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, CopyContext>>(block, src, dst, ctx).Compile();
    }

    /// <summary>Types whose values a copy shares with its source.</summary>
    public static bool IsShared(Type t) =>
        t.IsValueType || t == typeof(string) || typeof(Asset).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t) || t == typeof(Type);
}
