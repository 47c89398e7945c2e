using Catchfire.Platform.Input;
using Raylib_cs;
using GameMouse = Catchfire.Platform.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Catchfire.Host.Input;

/// <summary>The game's key names to raylib's keys (the keypad's Enter counts as Enter).</summary>
public static class KeyMap
{
    private static readonly Dictionary<Key, KeyboardKey[]> map = Build();
    private static readonly Dictionary<KeyboardKey, Key> back = map.SelectMany(e => e.Value.Select(k => (k, e.Key))).ToDictionary(p => p.k, p => p.Key);

    private static Dictionary<Key, KeyboardKey[]> Build()
    {
        var m = new Dictionary<Key, KeyboardKey[]>
        {
            [Key.Space] = new[] { KeyboardKey.Space },
            [Key.Enter] = new[] { KeyboardKey.Enter, KeyboardKey.KpEnter },
            [Key.Escape] = new[] { KeyboardKey.Escape },
            [Key.Tab] = new[] { KeyboardKey.Tab },
            [Key.Backspace] = new[] { KeyboardKey.Backspace },
            [Key.Up] = new[] { KeyboardKey.Up },
            [Key.Down] = new[] { KeyboardKey.Down },
            [Key.Left] = new[] { KeyboardKey.Left },
            [Key.Right] = new[] { KeyboardKey.Right },
            [Key.LeftShift] = new[] { KeyboardKey.LeftShift },
            [Key.RightShift] = new[] { KeyboardKey.RightShift },
            [Key.LeftControl] = new[] { KeyboardKey.LeftControl },
            [Key.RightControl] = new[] { KeyboardKey.RightControl },
            [Key.LeftAlt] = new[] { KeyboardKey.LeftAlt },
            [Key.RightAlt] = new[] { KeyboardKey.RightAlt },
            [Key.Minus] = new[] { KeyboardKey.Minus },
            [Key.Equals] = new[] { KeyboardKey.Equal },
        };
        for (var i = 0; i < 26; i++) m[Key.A + i] = new[] { KeyboardKey.A + i };
        for (var i = 0; i < 10; i++) m[Key.Digit0 + i] = new[] { KeyboardKey.Zero + i };
        for (var i = 0; i < 12; i++) m[Key.F1 + i] = new[] { KeyboardKey.F1 + i };
        return m;
    }

    /// <summary>raylib's keys for a game key (none for <see cref="Key.None"/>).</summary>
    public static IReadOnlyList<KeyboardKey> Raylib(Key key) => map.TryGetValue(key, out var k) ? k : Array.Empty<KeyboardKey>();

    /// <summary>The game key a raylib key is (the keypad's Enter is Enter), or <see cref="Key.None"/> for one the game does not know.</summary>
    public static Key Game(KeyboardKey key) => back.GetValueOrDefault(key, Key.None);

    public static RlMouse Raylib(GameMouse b) => b switch
    {
        GameMouse.Left => RlMouse.Left,
        GameMouse.Right => RlMouse.Right,
        _ => RlMouse.Middle,
    };
}
