using Catchfire.Platform;
using Catchfire.Platform.Animation;

namespace Catchfire.Flow;

/// <summary>An animated gate of the lobby; what opening and closing does besides the picture is wired in content.</summary>
public sealed class Gate : Behaviour
{
    /// <summary>The gate's picture; bool parameter "open".</summary>
    public Animator? animator;

    public SceneEvent OnOpen = new();
    public SceneEvent OnClose = new();

    /// <summary>Sets "open", then raises <see cref="OnOpen"/>.</summary>
    public void Open()
    {
        animator?.SetBool("open", true);
        OnOpen.Invoke();
    }

    /// <summary>Clears "open", then raises <see cref="OnClose"/>.</summary>
    public void Close()
    {
        animator?.SetBool("open", false);
        OnClose.Invoke();
    }
}
