using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Players;

/// <summary>Shows the player's body form on another animated picture.</summary>
public sealed class FormDisplayer : Behaviour
{
    public Player player = null!;
    public Animator animator = null!;

    protected override void Update() => animator.SetInteger("form", player.GetCalcedForm());
}
