using Catchfire.Platform;

namespace Catchfire.Flow;

/// <summary>
/// Shows its target exactly while the player is free in the lobby: the game is in its lobby phase
/// and no walk into a stage is under way. Lobby-only screens such as the upgrade panel so step
/// aside for a run and come back as they were. The target must not be this behaviour's own entity
/// or a parent of it, or it would stop the behaviour too.
/// </summary>
public sealed class ShowInLobby : Behaviour
{
    public Entity? target;

    protected override void Update() =>
        target?.SetActive(GameManager.phase == GameManager.Phase.lobby && GameStartSequence.instance is not { playing: true });
}
