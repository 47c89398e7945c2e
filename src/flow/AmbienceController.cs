using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Flow;

/// <summary>Switches the ambience (sound and light, in content) between the lobby and a run.</summary>
public sealed class AmbienceController : Behaviour
{
    public static AmbienceController? instance;

    /// <summary>Trigger parameters "Playing" and "Lobby".</summary>
    public Animator? animator;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The run's ambience: trigger "Playing".</summary>
    public void PlayingAmbience() => animator?.SetTrigger("Playing");

    /// <summary>The lobby's ambience: trigger "Lobby".</summary>
    public void LobbyAmbience() => animator?.SetTrigger("Lobby");
}
