using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Players;

namespace Catchfire.Flow;

/// <summary>The end of a stage: the first frame the player is right of it, the clear sequence starts. Fires once.</summary>
public sealed class ClearFlag : Behaviour
{
    /// <summary>Set once the player has passed the flag.</summary>
    public bool got;

    /// <summary>The flag's picture; bool parameter "clear".</summary>
    public Animator? animator;

    protected override void Update()
    {
        if (got || Player.instance is not { } player || !(player.Position.X > Position.X)) return;
        got = true;
        GameClearSequence.instance?.Play();
        animator?.SetBool("clear", true);
    }
}
