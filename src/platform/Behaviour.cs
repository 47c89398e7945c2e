namespace Catchfire.Platform;

/// <summary>
/// Base class of the game's own behaviours. The hooks and their order are those of
/// <see cref="Component"/>; the trigger hooks are called after each physics step with the other
/// collider, once per overlapping pair.
/// </summary>
public abstract class Behaviour : Component
{
    protected Behaviour()
    {
        hearsTriggers = ComponentTypeInfo.Get(GetType()).HasTriggerHooks;
    }

    /// <summary>Each physics step while another collider overlaps one of this entity's triggers.</summary>
    protected virtual void OnTriggerStay(Physics.Collider2D other) { }

    /// <summary>The first physics step of an overlap.</summary>
    protected virtual void OnTriggerEnter(Physics.Collider2D other) { }

    /// <summary>The first physics step after an overlap ended (also when the other collider went away).</summary>
    protected virtual void OnTriggerExit(Physics.Collider2D other) { }

    internal void RunTriggerStay(Physics.Collider2D other) => OnTriggerStay(other);
    internal void RunTriggerEnter(Physics.Collider2D other) => OnTriggerEnter(other);
    internal void RunTriggerExit(Physics.Collider2D other) => OnTriggerExit(other);
}
