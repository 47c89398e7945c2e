using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Players;

namespace Catchfire.Flow;

/// <summary>The flag every stage carries: once the player's x passes the flag's, the clear sequence starts (once per flag).</summary>
public sealed class ClearFlag : Behaviour
{
    /// <summary>Set once the player has passed the flag.</summary>
    public bool got;

    /// <summary>The flag's picture; its bool "clear" is set when the flag fires.</summary>
    public Animator? animator;

    protected override void Update()
    {
        if (got || Player.instance is not { } player || !(player.Position.X > Position.X)) return;
        got = true;
        GameClearSequence.instance?.Play();
        animator?.SetBool("clear", true);
    }
}
