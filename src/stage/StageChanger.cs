using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Stage;

/// <summary>
/// The lobby terminal that swaps a failed stage for a newly drawn one. It shows only while the
/// current stage is being retried.
/// </summary>
public sealed class StageChanger : Behaviour
{
    /// <summary>Highlight shown while the terminal is selected.</summary>
    public Entity? selector;

    /// <summary>The terminal's visible part, active exactly while <see cref="GameManager.retrying"/>.</summary>
    public Entity? container;

    protected override void Update() => container?.SetActive(GameManager.retrying);

    /// <summary>Draws a new stage in place of the current one and clears the retry flag.</summary>
    public void StageChange()
    {
        var maker = StageMaker.instance ?? throw new InvalidOperationException("StageChanger.StageChange: the scene has no StageMaker.");
        maker.MakeStage(maker.LotteryStagePref());
        GameManager.retrying = false;
        container?.SetActive(false);
    }

    public void OnSelect() => selector?.SetActive(true);

    public void OnDeselect() => selector?.SetActive(false);
}
