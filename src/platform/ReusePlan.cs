using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Catchfire.Platform;

/// <summary>
/// How a component of one type is put back to a fresh copy's state when a pooled copy is handed
/// out again: every field that copies do not carry gets the value a newly made component has (an
/// empty collection made by the constructor is emptied), and the fields content sets are copied
/// from the template with lists and arrays refilled in place. Worked out once per type, the code
/// compiled with expression trees at the first reuse. A type whose state cannot be put back so
/// (an object its constructor makes, other than an empty collection) says why in
/// <see cref="Problem"/>; templates holding it cannot pool.
/// </summary>
internal sealed class ReusePlan
{
    private static readonly ConcurrentDictionary<Type, ReusePlan> plans = new();
    private static readonly Type[] Clearable = [typeof(List<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(Queue<>), typeof(Stack<>)];

    /// <summary>Why copies of this type cannot be reused; null when they can.</summary>
    public readonly string? Problem;

    private readonly Type type;
    // What each field that copies do not carry needs: its new component's value, or emptying.
    private readonly List<(FieldInfo field, object? fresh, bool clear)> resets = new();
    private Action<object>? resetState;
    private Action<object, object, CopyContext>? copyFields;

    /// <summary>Puts the fields that copies do not carry back to a new component's values (compiled at first use).</summary>
    public Action<object> ResetState => resetState ??= CompileReset();

    /// <summary>
    /// Copies the fields content sets from the template's component, refilling lists and arrays
    /// in place; a type without such fields copies as a fresh copy does, with the same code.
    /// </summary>
    public Action<object, object, CopyContext> CopyFields => copyFields ??=
        CopyPlan.CopiedFields(type).Any(f => f.FieldType.IsArray || f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
            ? CopyPlan.ForReuse(type)
            : CopyPlan.For(type);

    // Only looks: the loader asks every pooled template's types, and compiling waits for the first reuse.
    private ReusePlan(Type type)
    {
        this.type = type;
        var blank = ComponentTypeInfo.Get(type).Create();
        var copied = CopyPlan.CopiedFields(type).ToHashSet();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (copied.Contains(f) || f.IsDefined(typeof(KeptOnReuseAttribute))) continue;
                var why = Reset(f, f.GetValue(blank));
                if (why is not null) Problem ??= $"{type.Name}.{f.Name} {why}";
            }
    }

    public static ReusePlan For(Type type) => plans.GetOrAdd(type, static t => new ReusePlan(t));

    private Action<object> CompileReset()
    {
        if (Problem is not null) throw new InvalidOperationException($"copies of {type.Name} cannot be reused: {Problem}");
        if (resets.Count == 0) return static _ => { };
        var dst = Expression.Parameter(typeof(object), "dst");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression> { Expression.Assign(d, Expression.Convert(dst, type)) };
        foreach (var (f, fresh, clear) in resets)
        {
            var field = Expression.Field(d, f);
            body.Add(clear
                ? Expression.Call(field, fresh!.GetType().GetMethod("Clear", Type.EmptyTypes)!)
                : Expression.Assign(field, Expression.Constant(fresh, f.FieldType)));
        }
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object>>(Expression.Block([d], body), dst).Compile();
    }

    private static bool HoldsObjects(Type valueType) =>
        (bool)typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(valueType).Invoke(null, null)!;

    // Notes how the field gets its new component's value back; a reason when it cannot.
    private string? Reset(FieldInfo f, object? fresh)
    {
        var shared = fresh is null || CopyPlan.IsShared(fresh.GetType()) || fresh is Array { Length: 0 };
        // A value that holds objects (a tuple with a list, say) would share them unless it starts empty.
        if (fresh is not null && fresh.GetType().IsValueType && HoldsObjects(fresh.GetType()) && !fresh.Equals(Activator.CreateInstance(fresh.GetType())) && !f.IsInitOnly)
            return $"starts with a {fresh.GetType().Name} holding objects of its own, which a reused copy cannot put back";
        if (fresh is Delegate { Target: not null } && !f.IsInitOnly)
            return "holds a delegate bound to the component it was made for";
        if (f.IsInitOnly)
        {
            // A read-only field keeps what the constructor put there: only a collection's contents can change.
            if (shared || fresh is Delegate) return null;
            var type = fresh!.GetType();
            if (type.IsGenericType && Clearable.Contains(type.GetGenericTypeDefinition()) && (int)type.GetProperty("Count")!.GetValue(fresh)! == 0)
            {
                resets.Add((f, fresh, true));
                return null;
            }
            return $"holds a {type.Name} made with the component, which a reused copy cannot put back";
        }
        if (!shared) return $"starts with a {fresh!.GetType().Name} of its own, which a reused copy cannot put back";
        resets.Add((f, fresh, false));
        return null;
    }
}
