namespace Catchfire.Platform.Animation;

/// <summary>
/// A move to another state when every condition holds and, with an exit time, once the state has
/// played that many lengths of its clip. Firing consumes the triggers its conditions name.
/// </summary>
internal sealed class ControllerTransition
{
    public required int Target;
    public TransitionCondition[] Conditions = Array.Empty<TransitionCondition>();

    /// <summary>Played lengths of the clip before the transition may fire; NaN for none.</summary>
    public float ExitTime = float.NaN;

    /// <summary>An any-state transition may restart the state it leads to only when this is set.</summary>
    public bool ToSelf;
    public string Origin = "";

    public bool HasExitTime => !float.IsNaN(ExitTime);
}

internal enum ConditionOp { IsTrue, IsFalse, Equal, NotEqual, Greater, Less, GreaterOrEqual, LessOrEqual }

/// <summary>One test of a parameter: a bool or trigger set (or a bool clear), or a number compared with a value.</summary>
internal readonly record struct TransitionCondition(int Parameter, AnimatorParameterType Type, ConditionOp Op, float Value, int IntValue)
{
    public bool Holds(float[] floats, int[] ints)
    {
        if (Type == AnimatorParameterType.Float)
        {
            var f = floats[Parameter];
            return Op switch
            {
                ConditionOp.Greater => f > Value,
                ConditionOp.Less => f < Value,
                ConditionOp.GreaterOrEqual => f >= Value,
                _ => f <= Value,
            };
        }
        var i = ints[Parameter];
        var v = IntValue;
        return Op switch
        {
            ConditionOp.IsTrue => i != 0,
            ConditionOp.IsFalse => i == 0,
            ConditionOp.Equal => i == v,
            ConditionOp.NotEqual => i != v,
            ConditionOp.Greater => i > v,
            ConditionOp.Less => i < v,
            ConditionOp.GreaterOrEqual => i >= v,
            _ => i <= v,
        };
    }
}
