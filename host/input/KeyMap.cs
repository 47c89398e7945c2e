using Catchfire.Platform.Input;
using Raylib_cs;
using GameMouse = Catchfire.Platform.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Catchfire.Host.Input;

/// <summary>The game's key names to raylib's keys (the keypad's Enter counts as Enter).</summary>
public static class KeyMap
{
    // Tables indexed by the keys' numbers: dictionaries keyed by the two enums would be generic
    // code compiled at run time, which the window's first frame used to wait for.
    private static readonly KeyboardKey[][] map = Build();
    private static readonly Key[] back = Back(map);

    private static KeyboardKey[][] Build()
    {
        var most = 0;
        foreach (int k in Enum.GetValuesAsUnderlyingType(typeof(Key))) most = Math.Max(most, k);
        var m = new KeyboardKey[most + 1][];
        void Set(Key key, params KeyboardKey[] keys) => m[(int)key] = keys;
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter);
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.LeftShift, KeyboardKey.LeftShift);
        Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        Set(Key.Minus, KeyboardKey.Minus);
        Set(Key.Equals, KeyboardKey.Equal);
        for (var i = 0; i < 26; i++) Set(Key.A + i, KeyboardKey.A + i);
        for (var i = 0; i < 10; i++) Set(Key.Digit0 + i, KeyboardKey.Zero + i);
        for (var i = 0; i < 12; i++) Set(Key.F1 + i, KeyboardKey.F1 + i);
        return m;
    }

    private static Key[] Back(KeyboardKey[][] map)
    {
        var most = 0;
        foreach (var keys in map)
            if (keys is not null)
                foreach (var k in keys) most = Math.Max(most, (int)k);
        var back = new Key[most + 1];
        for (var key = 0; key < map.Length; key++)
            if (map[key] is { } keys)
                foreach (var k in keys) back[(int)k] = (Key)key;
        return back;
    }

    /// <summary>raylib's keys for a game key (none for <see cref="Key.None"/>).</summary>
    public static IReadOnlyList<KeyboardKey> Raylib(Key key) =>
        (int)key >= 0 && (int)key < map.Length && map[(int)key] is { } k ? k : Array.Empty<KeyboardKey>();

    /// <summary>The game key a raylib key is (the keypad's Enter is Enter), or <see cref="Key.None"/> for one the game does not know.</summary>
    public static Key Game(KeyboardKey key) => (int)key >= 0 && (int)key < back.Length ? back[(int)key] : Key.None;

    public static RlMouse Raylib(GameMouse b) => b switch
    {
        GameMouse.Left => RlMouse.Left,
        GameMouse.Right => RlMouse.Right,
        _ => RlMouse.Middle,
    };
}
