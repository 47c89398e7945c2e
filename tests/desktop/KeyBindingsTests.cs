/*
 * Checks how KeyBindings trades keys between the game's actions, and which keyboard key it names
 * as the source of a game key. Bound prints the keys in the order of KeyBindings.Actions, so a
 * case can state the whole table in one string.
 */
using Catchfire.Host.Input;
using Catchfire.Platform.Input;

namespace Catchfire.Tests.Desktop;

public class KeyBindingsTests
{
    private static string Bound(KeyBindings b) => string.Join(" ", KeyBindings.Actions.Select(a => b[a]));

    [Theory]
    [InlineData("Left=A", "A Right Up Down Space")]
    [InlineData("Left=Right", "Right Left Up Down Space")]     // a key in use is swapped
    [InlineData("Space=Up Left=Space", "Space Right Left Down Up")]
    [InlineData("Left=Escape", "Left Right Up Down Space")]    // the program keeps Escape and F11
    [InlineData("Left=F11", "Left Right Up Down Space")]
    [InlineData("Down=Down", "Left Right Up Down Space")]
    public void Binding_a_key_swaps_it_with_the_action_that_had_it(string binds, string expected)
    {
        var b = new KeyBindings();
        // The binds run in order on one object, so a later bind sees earlier swaps: Space=Up gives
        // "Left Right Space Down Up", then Left=Space gives "Space Right Left Down Up".
        foreach (var bind in binds.Split(' '))
        {
            var (action, key) = (Enum.Parse<Key>(bind.Split('=')[0]), Enum.Parse<Key>(bind.Split('=')[1]));
            // Bind's answer has to agree with CanBind, so a refused key is reported and not just
            // ignored.
            Assert.Equal(KeyBindings.CanBind(key), b.Bind(action, key));
        }
        Assert.Equal(expected, Bound(b));
        b.Reset();
        Assert.True(b.IsDefault);
    }

    [Theory]
    [InlineData(Key.Left, Key.A)]
    [InlineData(Key.A, Key.None)]    // A plays left now, not itself
    [InlineData(Key.Right, Key.Right)]
    [InlineData(Key.Enter, Key.Enter)]
    public void The_game_sees_each_key_from_the_key_that_plays_it(Key gameKey, Key source)
    {
        var b = new KeyBindings();
        b.Bind(Key.Left, Key.A);
        Assert.Equal(source, b.Source(gameKey));
    }
}
