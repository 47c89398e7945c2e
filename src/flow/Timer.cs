using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Rendering;
using Catchfire.Progress;

namespace Catchfire.Flow;

/// <summary>
/// A countdown on the head-up display: while <see cref="playing"/> it takes game time off
/// <see cref="time"/>, past 0 into negative numbers; the label shows the whole seconds, rounded down.
/// </summary>
public sealed class Timer : Behaviour, IContentValidation
{
    public static Timer? instance;

    public TextLabel text = null!;

    /// <summary>Seconds left.</summary>
    public float time;

    public bool playing;

    // Written only when its number changes, with NumberText's shared texts, so a running display allocates nothing.
    private long shown = long.MinValue;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void StartTimer() => playing = true;

    public void StopTimer() => playing = false;

    protected override void Update()
    {
        if (playing) time -= GameManager.deltaTime;
        var seconds = (long)Math.Floor(time);
        if (seconds == shown) return;
        shown = seconds;
        text.text = NumberText.Whole(seconds);
    }

    public void Validate(ValidationContext ctx)
    {
        if (text is null) ctx.Error(nameof(text), "Timer needs the label it writes ('text' is not set)");
    }
}
