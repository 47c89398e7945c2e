using Catchfire.Platform;

namespace Catchfire.Players;

/// <summary>
/// Something the player uses by walking up to it and pressing space; what it does is wired in
/// content as scene events. The player selects the nearest one in reach.
/// </summary>
public sealed class Interactive : Behaviour
{
    public static readonly Registry<Interactive> interactives = new();

    /// <summary>Reach: the player must be nearer than this.</summary>
    public float interactDistance;
    public Entity? visual;

    /// <summary>Where the reach is measured from; the interactive itself when empty.</summary>
    public Entity? interactTarget;
    public SceneEvent interactEvent = new();
    public SceneEvent selectEvent = new();
    public SceneEvent deselectEvent = new();

    protected override void Awake() => interactives.Add(this);
    protected override void OnDestroy() => interactives.Remove(this);

    public void Select()
    {
        selectEvent.Invoke();
        visual?.SetActive(true);
    }

    public void Deselect()
    {
        deselectEvent.Invoke();
        visual?.SetActive(false);
    }

    public void Interact() => interactEvent.Invoke();
}
