using Catchfire.Platform;

namespace Catchfire.Players;

/// <summary>
/// Something the player uses by walking up to it and pressing space; what it does is wired in
/// content as scene events. It does nothing by itself: each frame the player selects the nearest
/// active interactive in reach (at most one), which shows its highlight, and a fresh press
/// fires the selected one's <see cref="interactEvent"/>.
/// </summary>
public sealed class Interactive : Behaviour
{
    /// <summary>Every live interactive, in order of creation (of two equally near, the first wins).</summary>
    public static readonly Registry<Interactive> interactives = new();

    /// <summary>Reach: the player must be strictly nearer than this.</summary>
    public float interactDistance;

    /// <summary>The highlight, shown while selected.</summary>
    public Entity? visual;

    /// <summary>Where the reach is measured from; the interactive itself when empty.</summary>
    public Entity? interactTarget;

    /// <summary>Fired when the player uses it.</summary>
    public SceneEvent interactEvent = new();

    /// <summary>Fired when it becomes the player's selection.</summary>
    public SceneEvent selectEvent = new();

    /// <summary>Fired when it stops being the player's selection (not when it is destroyed while selected).</summary>
    public SceneEvent deselectEvent = new();

    protected override void Awake() => interactives.Add(this);
    protected override void OnDestroy() => interactives.Remove(this);

    /// <summary>Fires the select event, then shows the highlight.</summary>
    public void Select()
    {
        selectEvent.Invoke();
        visual?.SetActive(true);
    }

    /// <summary>Fires the deselect event, then hides the highlight.</summary>
    public void Deselect()
    {
        deselectEvent.Invoke();
        visual?.SetActive(false);
    }

    /// <summary>Fires the interact event.</summary>
    public void Interact() => interactEvent.Invoke();
}
