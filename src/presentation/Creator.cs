using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Presentation;

/// <summary>Makes copies of a template on request (a button, an animation event, a scene event).</summary>
public sealed class Creator : Behaviour, IContentValidation
{
    /// <summary>The template to copy.</summary>
    public Entity createTarget = null!;

    /// <summary>Makes one more copy of <see cref="createTarget"/> at the template's own position and rotation; copies are never limited or removed.</summary>
    public void Create() => Copy(createTarget);

    void IContentValidation.Validate(ValidationContext ctx)
    {
        if (createTarget is null) ctx.Error(nameof(createTarget), "Creator needs the template it copies ('createTarget' is not set)");
    }
}
