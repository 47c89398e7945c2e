using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>
/// How a component of one type is put back to a fresh copy's state when a pooled copy is handed
/// out again: every field that copies do not carry gets the value a newly made component has (an
/// empty collection made by the constructor is emptied), and the fields content sets are copied
/// from the template with lists and arrays refilled in place. Worked out once per type with
/// expression trees. A type whose state cannot be put back so (an object its constructor makes,
/// other than an empty collection) says why in <see cref="Problem"/>; templates holding it cannot pool.
/// </summary>
internal sealed class ReusePlan
{
    private static readonly ConcurrentDictionary<Type, ReusePlan> plans = new();
    private static readonly Type[] Clearable = [typeof(List<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(Queue<>), typeof(Stack<>)];

    /// <summary>Why copies of this type cannot be reused; null when they can.</summary>
    public readonly string? Problem;

    /// <summary>Puts the fields that copies do not carry back to a new component's values.</summary>
    public readonly Action<object> ResetState;

    /// <summary>Copies the fields content sets from the template's component, refilling lists and arrays in place.</summary>
    public readonly Action<object, object, CopyContext> CopyFields;

    private ReusePlan(Type type)
    {
        CopyFields = CopyPlan.ForReuse(type);
        var blank = ComponentTypeInfo.Get(type).Create();
        var copied = CopyPlan.CopiedFields(type).ToHashSet();
        var dst = Expression.Parameter(typeof(object), "dst");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(dst, type)) };
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (copied.Contains(f) || f.IsDefined(typeof(KeptOnReuseAttribute))) continue;
                var why = Reset(f, f.GetValue(blank), Expression.Field(d, f), body);
                if (why is not null) Problem ??= $"{type.Name}.{f.Name} {why}";
            }
        body.Add(Expression.Empty());
        ResetState = Expression.Lambda<Action<object>>(Expression.Block([d], body), dst).Compile();
    }

    public static ReusePlan For(Type type) => plans.GetOrAdd(type, static t => new ReusePlan(t));

    // Adds the expression that gives the field its new component's value; a reason when none can.
    private static string? Reset(FieldInfo f, object? fresh, MemberExpression field, List<Expression> body)
    {
        var shared = fresh is null || CopyPlan.IsShared(fresh.GetType()) || fresh is Array { Length: 0 };
        if (fresh is Delegate { Target: not null } && !f.IsInitOnly)
            return "holds a delegate bound to the component it was made for";
        if (f.IsInitOnly)
        {
            // A read-only field keeps what the constructor put there: only a collection's contents can change.
            if (shared || fresh is Delegate) return null;
            var type = fresh!.GetType();
            if (type.IsGenericType && Clearable.Contains(type.GetGenericTypeDefinition()) && (int)type.GetProperty("Count")!.GetValue(fresh)! == 0)
            {
                body.Add(Expression.Call(field, type.GetMethod("Clear", Type.EmptyTypes)!));
                return null;
            }
            return $"holds a {type.Name} made with the component, which a reused copy cannot put back";
        }
        if (!shared) return $"starts with a {fresh!.GetType().Name} of its own, which a reused copy cannot put back";
        body.Add(Expression.Assign(field, Expression.Constant(fresh, f.FieldType)));
        return null;
    }
}
