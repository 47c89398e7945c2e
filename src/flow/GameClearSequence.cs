using Catchfire.Platform;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Flow;

/// <summary>
/// The end of a cleared run. For now it ends the run at once: the tutorial counter rises, the
/// retry flag clears, the deadline stops, the field is rebuilt with the next stage and the game
/// manager ends the run (which puts the player back at the lobby's return point); then the rank
/// gauge's +10 plays out on the rank display in the lobby. The scripted sequence (bonus volley,
/// clear text, the walk back into the lobby at the display's moment) comes later.
/// </summary>
public sealed class GameClearSequence : Behaviour
{
    public static GameClearSequence? instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Clears the run.</summary>
    public void Play()
    {
        GameManager.finishedTutorial++;
        GameManager.retrying = false;
        Deadline.instance?.StopDeadLine();
        if (StageMaker.instance is { } maker)
        {
            maker.DestroyAllStage();
            maker.MakeLobbyStage();
        }
        GameManager.OnGameClear();
        Udemae.instance?.StartAddUdemaeGaugeSequence(10);
    }
}
