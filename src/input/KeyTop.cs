/*
 * Each frame passes the keyboard state of one key to the animator's bool "input", reading the
 * keyboard directly and not the Controller, so the picture still follows the key while
 * ControllerUser mutes input.
 */
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Input;

namespace Catchfire.Input;

/// <summary>An on-screen key-cap picture that lights up while its key is held.</summary>
public sealed class KeyTop : Behaviour
{
    public enum KeyType { up = 0, down = 1, right = 2, left = 3, space = 4, end = 5 }

    public Animator animator = null!;
    public KeyType keyType;

    protected override void Update()
    {
        var input = World.Input;
        // KeyType.end names no key and falls to false, leaving the cap unlit.
        var held = keyType switch
        {
            KeyType.up => input.GetKey(Key.Up),
            KeyType.down => input.GetKey(Key.Down),
            KeyType.right => input.GetKey(Key.Right),
            KeyType.left => input.GetKey(Key.Left),
            KeyType.space => input.GetKey(Key.Space),
            _ => false,
        };
        animator.SetBool("input", held);
    }
}
