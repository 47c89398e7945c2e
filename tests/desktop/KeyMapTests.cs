/*
 * Pins the mapping from the game's keys and mouse buttons to raylib's. One test walks the whole
 * Key enum looking for gaps and overlaps; the theories fix chosen pairs, because a mapping can be
 * complete and unique and still name the wrong key.
 */
using Catchfire.Host.Input;
using Catchfire.Platform.Input;
using Raylib_cs;
using GameMouse = Catchfire.Platform.Input.MouseButton;
using RlMouse = Raylib_cs.MouseButton;

namespace Catchfire.Tests.Desktop;

public class KeyMapTests
{
    [Fact]
    public void Every_key_the_game_knows_has_raylib_keys_of_its_own()
    {
        // Holds the game key that claimed each raylib key. TryAdd fails on a second claim, which
        // would let one physical key press two game keys, and the message names both claimants.
        var owners = new Dictionary<KeyboardKey, Key>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var mapped = KeyMap.Raylib(key);
            Assert.True(mapped.Count > 0, $"{key} has no raylib key");
            foreach (var k in mapped)
                Assert.True(owners.TryAdd(k, key), $"{k} is both {owners.GetValueOrDefault(k)} and {key}");
        }
        // None is left out of the loop because it must map to nothing.
        Assert.Empty(KeyMap.Raylib(Key.None));
    }

    [Theory]
    [InlineData(Key.Enter, new[] { KeyboardKey.Enter, KeyboardKey.KpEnter })]
    [InlineData(Key.A, new[] { KeyboardKey.A })]
    [InlineData(Key.Z, new[] { KeyboardKey.Z })]
    [InlineData(Key.Digit0, new[] { KeyboardKey.Zero })]
    [InlineData(Key.Digit9, new[] { KeyboardKey.Nine })]
    [InlineData(Key.F1, new[] { KeyboardKey.F1 })]
    [InlineData(Key.F12, new[] { KeyboardKey.F12 })]
    [InlineData(Key.Equals, new[] { KeyboardKey.Equal })]
    [InlineData(Key.RightAlt, new[] { KeyboardKey.RightAlt })]
    public void Keys_map_to_the_raylib_keys_of_the_same_name(Key key, KeyboardKey[] expected) =>
        Assert.Equal(expected, KeyMap.Raylib(key));

    [Theory]
    [InlineData(GameMouse.Left, RlMouse.Left)]
    [InlineData(GameMouse.Right, RlMouse.Right)]
    [InlineData(GameMouse.Middle, RlMouse.Middle)]
    public void Mouse_buttons_map_one_to_one(GameMouse button, RlMouse expected) => Assert.Equal(expected, KeyMap.Raylib(button));
}
