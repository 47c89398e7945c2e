using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Rendering;

namespace Catchfire.Flow;

/// <summary>The head-up display's distance meter: the run's distance with the fraction dropped (toward zero).</summary>
public sealed class DistanceDisplay : Behaviour, IContentValidation
{
    public TextLabel text = null!;

    // Formatted only when the number changes, so the meter allocates nothing while it stands.
    private long shown = long.MinValue;

    protected override void Update()
    {
        var meters = (long)GameManager.distance;
        if (meters == shown) return;
        shown = meters;
        text.text = meters.ToString(CultureInfo.InvariantCulture);
    }

    public void Validate(ValidationContext ctx)
    {
        if (text is null) ctx.Error(nameof(text), "DistanceDisplay needs the label it writes ('text' is not set)");
    }
}
