/*
 * Builds an AnimatorController from its content node, with names replaced by array positions.
 * ReadController fixes the order: parameters first, because states and conditions look them up,
 * then all the states, because the default and the transitions refer to them, and finally Link.
 * StateRef and ParameterRef turn a name into an index and return -1 once they have reported a name
 * they cannot match. ReadTransition reads its conditions through ReadCondition and stores the
 * transition only if no error was added meanwhile. Errors do not stop the reading, so the
 * controller returned may be incomplete.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Catchfire.Platform.Content;

namespace Catchfire.Platform.Animation;

internal sealed partial class AnimationSection
{
    /// <summary>
    /// Compared case-sensitively, so "Any" is an ordinary state name.
    /// </summary>
    private const string AnyState = "any";

    /// <summary>
    /// Returns null only when the node is not a map. With no usable state it returns early, with
    /// the parameters set but without reading transitions or calling Link.
    /// </summary>
    private static AnimatorController? ReadController(YScalar key, YNode node, ContentLoadContext ctx)
    {
        var what = $"controller '{key.Value}'";
        if (ctx.ExpectMap(node, what) is not { } map) return null;
        ctx.CheckKeys(map, what, "parameters", "states", "default", "transitions", "restoreDefaults");
        var c = new AnimatorController { name = key.Value };
        if (map.Get("restoreDefaults") is { } rd) c.RestoreDefaults = ctx.Values.Read<bool>(rd, $"{what} restoreDefaults");

        var parameters = new List<ControllerParameter>();
        if (map.Get("parameters") is { } pn and not YScalar { IsNull: true } && ctx.ExpectMap(pn, $"{what} parameters") is { } pm)
            foreach (var (name, decl) in pm.Entries)
                if (ReadParameter(name, decl, what, ctx) is { } p)
                {
                    // Taken before the Add, so the index equals the position the parameter is
                    // about to get. Rejected parameters leave no gap.
                    c.parameterIndex[p.Name] = parameters.Count;
                    parameters.Add(p);
                }
        // Must be set before the states are read: ReadState and ReadCondition index c.parameters
        // with positions from parameterIndex.
        c.parameters = parameters.ToArray();

        var states = new List<ControllerState>();
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        if (map.Get("states") is not YMap sm || sm.Entries.Count == 0)
        {
            ctx.Errors.Add(map.Get("states") ?? (YNode)key, $"{what} needs states (a mapping of state names to {{ clip: name }})");
            return c;
        }
        // Every state gets its index before any transition is read, so a transition may name a
        // state declared further down.
        foreach (var (name, decl) in sm.Entries)
        {
            if (name.Value == AnyState) { ctx.Errors.Add(name, $"{what}: '{AnyState}' is reserved for any-state transitions; name the state otherwise"); continue; }
            stateIndex[name.Value] = states.Count;
            states.Add(ReadState(name, decl, what, c, ctx));
        }
        c.states = states.ToArray();
        // Happens when the only state was named "any", which has been reported above.
        if (c.states.Length == 0) return c;

        if (map.Get("default") is { } def)
        {
            // A name that fails leaves defaultState as the controller was created with.
            var i = StateRef(def, what, stateIndex, ctx, allowAny: false);
            if (i >= 0) c.defaultState = i;
        }

        // own[i] collects the transitions leaving c.states[i], and any those that start from every
        // state. Both keep content order, and a state that no transition leaves gets an empty
        // array.
        var own = c.states.Select(_ => new List<ControllerTransition>()).ToArray();
        var any = new List<ControllerTransition>();
        foreach (var item in Items(map.Get("transitions"), $"{what} transitions", ctx))
            ReadTransition(item, what, c, stateIndex, own, any, ctx);
        for (var i = 0; i < c.states.Length; i++) c.states[i].Transitions = own[i].ToArray();
        c.anyState = any.ToArray();
        c.Link();
        return c;
    }

    /// <summary>
    /// Accepts the short form "speed: float" and a map with type and default. The default lands in
    /// one of two slots: f for a float, i for an int or for a bool as 1 or 0. A faulty default is
    /// reported but the parameter is still returned, so conditions that name it do not fail as
    /// well.
    /// </summary>
    private static ControllerParameter? ReadParameter(YScalar name, YNode decl, string what, ContentLoadContext ctx)
    {
        YNode? typeNode = decl, defNode = null;
        if (decl is YMap dm)
        {
            ctx.CheckKeys(dm, $"parameter '{name.Value}'", "type", "default");
            typeNode = dm.Get("type");
            defNode = dm.Get("default");
            if (typeNode is null) { ctx.Errors.Add(dm, $"{what}: parameter '{name.Value}' needs a type (float, int, bool or trigger)"); return null; }
        }
        // A type that is not a scalar gives null here and ends in the same error as an unknown
        // word. The words are case-sensitive.
        AnimatorParameterType? type = (typeNode as YScalar)?.Value switch
        {
            "float" => AnimatorParameterType.Float,
            "int" => AnimatorParameterType.Int,
            "bool" => AnimatorParameterType.Bool,
            "trigger" => AnimatorParameterType.Trigger,
            _ => null,
        };
        if (type is null) { ctx.Errors.Add(typeNode!, $"{what}: parameter '{name.Value}' expects a type float, int, bool or trigger, found {typeNode!.Describe()}"); return null; }
        float f = 0;
        var i = 0;
        if (defNode is not null)
        {
            switch (type)
            {
                case AnimatorParameterType.Float: f = ctx.Values.ReadFloat(defNode, $"the default of '{name.Value}'"); break;
                case AnimatorParameterType.Int: i = ctx.Values.Read<int>(defNode, $"the default of '{name.Value}'"); break;
                case AnimatorParameterType.Bool: i = ctx.Values.Read<bool>(defNode, $"the default of '{name.Value}'") ? 1 : 0; break;
                default: ctx.Errors.Add(defNode, $"{what}: trigger '{name.Value}' starts unset; it takes no default"); break;
            }
        }
        return new ControllerParameter(name.Value, type.Value, f, i);
    }

    /// <summary>
    /// Never returns null: ReadController has already given this name an index, so even a faulty
    /// state must fill its slot or later indexes would shift. A state with an empty body is valid
    /// and has no clip.
    /// </summary>
    private static ControllerState ReadState(YScalar name, YNode decl, string what, AnimatorController c, ContentLoadContext ctx)
    {
        var state = new ControllerState { Name = name.Value };
        if (decl is YScalar { IsNull: true }) return state;
        if (ctx.ExpectMap(decl, $"state '{name.Value}' of {what}") is not { } m) return state;
        ctx.CheckKeys(m, $"state '{name.Value}'", "clip", "speed", "speedParameter");
        if (m.Get("clip") is YScalar clipNode && !clipNode.IsNull)
        {
            // Finds the clip only because Resolve adds all clips before it reads the first
            // controller.
            state.Clip = ctx.Library.TryGetAsset<AnimationClip>(clipNode.Value);
            if (state.Clip is null)
            {
                var near = ctx.Library.AssetsOf<AnimationClip>().Select(a => a.name).Where(n => TypeCatalog.Near(n, clipNode.Value)).Take(3).ToList();
                ctx.Errors.Add(clipNode, $"{what}: state '{name.Value}' plays no clip named '{clipNode.Value}'" + (near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)" : ""));
            }
        }
        else if (m.Get("clip") is { } bad and not YScalar { IsNull: true }) ctx.Errors.Add(bad, $"{what}: clip expects the name of a clip, found {bad.Describe()}");
        if (m.Get("speed") is { } sp) state.Speed = ctx.Values.ReadFloat(sp, $"the speed of state '{name.Value}'", 1);
        if (m.Get("speedParameter") is { } spn)
        {
            // The test for p >= 0 keeps a failed lookup from indexing the array. The -1 then goes
            // to the else branch and is stored, with the error already reported by ParameterRef.
            var p = ParameterRef(spn, what, c, ctx);
            if (p >= 0 && c.parameters[p].Type != AnimatorParameterType.Float)
                ctx.Errors.Add(spn, $"{what}: speedParameter '{c.parameters[p].Name}' must be a float parameter");
            else state.SpeedParameter = p;
        }
        return state;
    }

    /// <summary>
    /// Reads one transition and files it under each state it leaves. With from: [idle, run], both
    /// lists receive the same ControllerTransition object, so a later change to it would show in
    /// both.
    /// </summary>
    private static void ReadTransition(YNode node, string what, AnimatorController c, Dictionary<string, int> stateIndex,
        List<ControllerTransition>[] own, List<ControllerTransition> any, ContentLoadContext ctx)
    {
        if (ctx.ExpectMap(node, $"a transition of {what}") is not { } m) return;
        ctx.CheckKeys(m, $"a transition of {what}", "from", "to", "when", "exitTime", "toSelf");
        var before = ctx.Errors.Count;

        var from = new List<int>();
        var fromNode = m.Get("from");
        // "any" is accepted only as the single value of from; inside a list StateRef refuses it.
        if (fromNode is null) ctx.Errors.Add(m, $"a transition of {what} needs from (a state, a list of states, or {AnyState})");
        else if (fromNode is YSeq fs) foreach (var f in fs.Items) from.Add(StateRef(f, what, stateIndex, ctx, allowAny: false));
        else from.Add(StateRef(fromNode, what, stateIndex, ctx, allowAny: true));

        // Stays -1 only if an error is reported, so a stored transition has a valid target.
        var to = -1;
        if (m.Get("to") is { } toNode) to = StateRef(toNode, what, stateIndex, ctx, allowAny: false);
        else ctx.Errors.Add(m, $"a transition of {what} needs to (a state)");

        var t = new ControllerTransition { Target = to, Origin = m.Where };
        var conditions = new List<TransitionCondition>();
        if (m.Get("when") is { } when)
        {
            // A single condition is treated as a list of one.
            var items = when is YSeq ws ? ws.Items : new List<YNode> { when };
            foreach (var w in items)
                if (ReadCondition(w, what, c, ctx) is { } cond) conditions.Add(cond);
        }
        t.Conditions = conditions.ToArray();
        if (m.Get("exitTime") is { } et)
        {
            t.ExitTime = ctx.Values.ReadFloat(et, $"the exitTime of a transition of {what}");
            if (t.ExitTime < 0) ctx.Errors.Add(et, $"{what}: exitTime counts lengths of the clip played, 0 or more; found {t.ExitTime}");
        }
        if (m.Get("when") is null && m.Get("exitTime") is null)
            ctx.Errors.Add(m, $"a transition of {what} needs when (conditions) or exitTime, or it would fire every frame");
        if (m.Get("toSelf") is { } ts)
        {
            t.ToSelf = ctx.Values.Read<bool>(ts, "toSelf");
            // from holds AnyIndex only when it was written as plain "any".
            if (!from.Contains(AnyIndex)) ctx.Errors.Add(ts, $"{what}: toSelf is for transitions from {AnyState} (a state's own transition to itself always restarts it)");
        }
        // Also protects the indexing below: a -1 in from always comes with an error, so each f
        // left is AnyIndex or a valid position in own.
        if (ctx.Errors.Count != before) return;
        foreach (var f in from)
            if (f == AnyIndex) any.Add(t);
            else own[f].Add(t);
    }

    /// <summary>
    /// Differs from the -1 of a failed lookup, and being negative it cannot clash with a state's
    /// position.
    /// </summary>
    private const int AnyIndex = -2;

    /// <summary>
    /// Returns the state's position, AnyIndex for "any" where allowAny permits it, or -1 after
    /// adding an error. Callers need not report a failure again, but must not index with a negative
    /// result.
    /// </summary>
    private static int StateRef(YNode node, string what, Dictionary<string, int> stateIndex, ContentLoadContext ctx, bool allowAny)
    {
        if (node is not YScalar s || s.IsNull) { ctx.Errors.Add(node, $"{what}: expected a state name, found {node.Describe()}"); return -1; }
        if (s.Value == AnyState)
        {
            if (allowAny) return AnyIndex;
            ctx.Errors.Add(node, $"{what}: '{AnyState}' can only be the from of a transition");
            return -1;
        }
        if (stateIndex.TryGetValue(s.Value, out var i)) return i;
        var near = stateIndex.Keys.Where(k => TypeCatalog.Near(k, s.Value)).Take(3).ToList();
        ctx.Errors.Add(node, $"{what} has no state '{s.Value}' (states: {string.Join(", ", stateIndex.Keys)})" + (near.Count > 0 ? $"; did you mean {string.Join(", ", near)}?" : ""));
        return -1;
    }

    /// <summary>
    /// For nodes that hold nothing but the parameter's name. The overload below takes the name
    /// separately, because in a condition it is only part of the text, and uses the node just to
    /// place the error.
    /// </summary>
    private static int ParameterRef(YNode node, string what, AnimatorController c, ContentLoadContext ctx) =>
        node is YScalar s && !s.IsNull ? ParameterRef(s.Value, node, what, c, ctx) : Fail(node, $"{what}: expected a parameter name, found {node.Describe()}", ctx);

    private static int ParameterRef(string name, YNode at, string what, AnimatorController c, ContentLoadContext ctx)
    {
        if (c.parameterIndex.TryGetValue(name, out var i)) return i;
        var names = c.parameters.Select(p => p.Name).ToList();
        var near = names.Where(n => TypeCatalog.Near(n, name)).Take(3).ToList();
        return Fail(at, $"{what} has no parameter '{name}'" + (near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)"
            : names.Count > 0 ? $" (parameters: {string.Join(", ", names)})" : " (it declares no parameters)"), ctx);
    }

    /// <summary>
    /// Returns -1 so that a lookup can report and fail in a single expression.
    /// </summary>
    private static int Fail(YNode at, string message, ContentLoadContext ctx)
    {
        ctx.Errors.Add(at, message);
        return -1;
    }

    /// <summary>
    /// Groups: 1 the "!", 2 the name, 3 the operator, 4 the operand. "speed &gt;= 2.5" gives "",
    /// "speed", "&gt;=", "2.5"; "!grounded" gives "!" and "grounded" with group 3 unmatched.
    /// "&gt;=" and "&lt;=" must stand before "&gt;" and "&lt;", or "speed &gt;=2" would match as
    /// "&gt;" with the operand "=2". The operand can be any text without spaces; ReadCondition
    /// checks that it is a number.
    /// </summary>
    [GeneratedRegex(@"^\s*(!?)\s*([^\s!=<>]+)\s*(?:(==|!=|>=|<=|>|<)\s*(\S+))?\s*$")]
    private static partial Regex ConditionPattern();

    /// <summary>
    /// Checks the condition against the declared type of its parameter. Each null return follows a
    /// reported error, which makes ReadTransition drop the whole transition instead of keeping it
    /// with one condition fewer.
    /// </summary>
    private static TransitionCondition? ReadCondition(YNode node, string what, AnimatorController c, ContentLoadContext ctx)
    {
        const string Forms = "\"flag\", \"!flag\", \"Trigger\" or \"number > 2\" (==, !=, >, <, >=, <=)";
        if (node is not YScalar s || s.IsNull) { ctx.Errors.Add(node, $"{what}: a condition is written {Forms}, found {node.Describe()}"); return null; }
        var m = ConditionPattern().Match(s.Value);
        if (!m.Success) { ctx.Errors.Add(node, $"{what}: cannot read the condition '{s.Value}'; write {Forms}"); return null; }
        var negate = m.Groups[1].Value == "!";
        var p = ParameterRef(m.Groups[2].Value, node, what, c, ctx);
        if (p < 0) return null;
        var param = c.parameters[p];
        var op = m.Groups[3].Success ? m.Groups[3].Value : null;

        // A name alone fits a bool, with or without "!", and a trigger without it. Ints, floats
        // and a negated trigger fall through to the error.
        if (op is null)
        {
            if (param.Type is AnimatorParameterType.Bool) return new TransitionCondition(p, param.Type, negate ? ConditionOp.IsFalse : ConditionOp.IsTrue, 0, 0);
            if (param.Type is AnimatorParameterType.Trigger && !negate) return new TransitionCondition(p, param.Type, ConditionOp.IsTrue, 0, 0);
            ctx.Errors.Add(node, param.Type is AnimatorParameterType.Trigger
                ? $"{what}: trigger '{param.Name}' is tested by its name alone; '!' applies to bools"
                : $"{what}: '{param.Name}' is {(param.Type == AnimatorParameterType.Float ? "a float" : "an int")}; compare it with a number, as \"{param.Name} > 0\"");
            return null;
        }
        // The pattern lets "!speed > 2" through, so it is refused here along with comparisons of
        // bools and triggers.
        if (negate || param.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
        {
            ctx.Errors.Add(node, $"{what}: only int and float parameters are compared with numbers; '{param.Name}' is {param.Type.ToString().ToLowerInvariant()}{(negate ? " (and '!' applies to bools)" : "")}");
            return null;
        }
        // The last arm can only be "<=", the one operator of the pattern not listed above it.
        var cop = op switch
        {
            "==" => ConditionOp.Equal,
            "!=" => ConditionOp.NotEqual,
            ">" => ConditionOp.Greater,
            "<" => ConditionOp.Less,
            ">=" => ConditionOp.GreaterOrEqual,
            _ => ConditionOp.LessOrEqual,
        };
        var text = m.Groups[4].Value;
        if (param.Type == AnimatorParameterType.Int)
        {
            // Accepts a sign but no decimal point: "-3" passes, "2.5" does not. The invariant
            // culture makes content read the same on every machine. Both number slots of the
            // condition receive the value, while a float condition fills only the first.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var iv))
            {
                ctx.Errors.Add(node, $"{what}: int '{param.Name}' is compared with a whole number, found '{text}'");
                return null;
            }
            return new TransitionCondition(p, param.Type, cop, iv, iv);
        }
        if (cop is ConditionOp.Equal or ConditionOp.NotEqual)
        {
            ctx.Errors.Add(node, $"{what}: float '{param.Name}' is compared with >, <, >= or <=; exact equality of floats is fragile");
            return null;
        }
        // IsFinite is needed because TryParse accepts "NaN" and "Infinity". A NaN threshold would
        // make every ordered comparison false, so the transition could not fire.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var fv) || !float.IsFinite(fv))
        {
            ctx.Errors.Add(node, $"{what}: float '{param.Name}' is compared with a number, found '{text}'");
            return null;
        }
        return new TransitionCondition(p, param.Type, cop, fv, 0);
    }
}
