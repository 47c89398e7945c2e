using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Presentation;

/// <summary>Makes copies of a template where it stands, on request (a button, an animation event, a scene event).</summary>
public sealed class Instantiator : Behaviour, IContentValidation
{
    /// <summary>The template to copy.</summary>
    public Entity prefab = null!;

    /// <summary>Makes one more copy of <see cref="prefab"/> at this entity's position and rotation; copies are never limited or removed.</summary>
    public void Instantiate() => Copy(prefab, Entity.Position, Entity.Rotation);

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (prefab is null) ctx.Error(nameof(prefab), "Instantiator needs the template it copies ('prefab' is not set)");
    }
}
