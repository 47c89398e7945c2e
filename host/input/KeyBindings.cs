using Catchfire.Platform.Input;

namespace Catchfire.Host.Input;

/// <summary>
/// Which keyboard key plays each of the game's five keys (<see cref="Actions"/>: the arrows to
/// walk and Space to shoot). The game itself always reads its five keys; the program delivers the
/// bound key under the game key's name, so recordings and the key caps follow the binding. Every
/// action has its own key: binding a key that another action uses swaps the two. A key bound to an
/// action no longer reaches the game as itself, and an arrow or Space left unbound reaches it as
/// nothing.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>The game keys that can be rebound, in the order the menu lists them: left, right, up, down, shoot.</summary>
    public static readonly IReadOnlyList<Key> Actions = new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space };

    private readonly Key[] bound = Actions.ToArray();

    /// <summary>The key bound to an action (one of <see cref="Actions"/>).</summary>
    public Key this[Key action] => bound[Index(action)];

    /// <summary>True for a key an action may take: any the game knows but Escape and F11, which the program keeps.</summary>
    public static bool CanBind(Key key) => key is not (Key.None or Key.Escape or Key.F11) && Enum.IsDefined(key);

    /// <summary>True while every action has its default key.</summary>
    public bool IsDefault => bound.SequenceEqual(Actions);

    /// <summary>
    /// The keyboard key whose state the game sees as <paramref name="gameKey"/>: the bound key of
    /// an action, the key itself for other keys, and <see cref="Key.None"/> for a key that now
    /// plays an action.
    /// </summary>
    public Key Source(Key gameKey)
    {
        var action = IndexOrMinus(gameKey);
        if (action >= 0) return bound[action];
        return Array.IndexOf(bound, gameKey) >= 0 ? Key.None : gameKey;
    }

    /// <summary>Binds a key to an action; an action that had the key takes this action's old key. False (and nothing changes) for a key that cannot be bound.</summary>
    public bool Bind(Key action, Key key)
    {
        var i = Index(action);
        if (!CanBind(key)) return false;
        var other = Array.IndexOf(bound, key);
        if (other >= 0) bound[other] = bound[i];
        bound[i] = key;
        return true;
    }

    /// <summary>Every action back to its default key.</summary>
    public void Reset()
    {
        for (var i = 0; i < bound.Length; i++) bound[i] = Actions[i];
    }

    /// <summary>
    /// Takes a whole set of keys in <see cref="Actions"/> order; false (and nothing changes) unless
    /// there is one bindable key per action, no key twice.
    /// </summary>
    public bool TrySet(IReadOnlyList<Key> keys)
    {
        // Plain loops over the keys: queries over an enum are generic code compiled at run time,
        // and this runs while the window's first frame waits.
        if (keys.Count != bound.Length) return false;
        for (var i = 0; i < keys.Count; i++)
        {
            if (!CanBind(keys[i])) return false;
            for (var j = 0; j < i; j++)
                if (keys[j] == keys[i]) return false;
        }
        for (var i = 0; i < bound.Length; i++) bound[i] = keys[i];
        return true;
    }

    /// <summary>The name a key is shown by: arrows as arrows, digits and signs as themselves, other keys by their name.</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Minus => "-",
        Key.Equals => "=",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    private static int Index(Key action)
    {
        var i = IndexOrMinus(action);
        return i >= 0 ? i : throw new ArgumentOutOfRangeException(nameof(action), action, "not a key that can be rebound");
    }

    private static int IndexOrMinus(Key key)
    {
        for (var i = 0; i < Actions.Count; i++)
            if (Actions[i] == key) return i;
        return -1;
    }
}
