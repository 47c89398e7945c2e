using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Rendering;
using Catchfire.Progress;

namespace Catchfire.Flow;

/// <summary>The head-up display's distance meter: the run's distance with the fraction dropped (toward zero).</summary>
public sealed class DistanceDisplay : Behaviour, IContentValidation
{
    public TextLabel text = null!;

    // Written only when the number changes, with NumberText's shared texts, so the meter allocates
    // nothing while it stands or walks.
    private long shown = long.MinValue;

    protected override void Update()
    {
        var meters = (long)GameManager.distance;
        if (meters == shown) return;
        shown = meters;
        text.text = NumberText.Whole(meters);
    }

    public void Validate(ValidationContext ctx)
    {
        if (text is null) ctx.Error(nameof(text), "DistanceDisplay needs the label it writes ('text' is not set)");
    }
}
