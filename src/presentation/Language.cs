using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Presentation;

/// <summary>The language panel of the lobby: shown on arrival, hidden when a run starts after the tutorial.</summary>
public sealed class Language : Behaviour
{
    public static Language? instance;

    /// <summary>The panel; bool parameter "display".</summary>
    public Animator? animator;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Display() => animator?.SetBool("display", true);

    public void Hide() => animator?.SetBool("display", false);
}
