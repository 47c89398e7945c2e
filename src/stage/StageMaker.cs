using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;

namespace Catchfire.Stage;

/// <summary>
/// Builds the lobby at the origin and the one stage attached to it, rebuilds that stage after a
/// failed run and tears both down after a clear. Its entity's position is the make point.
/// </summary>
public sealed class StageMaker : Behaviour
{
    public static StageMaker? instance;

    public List<Entity> stageObjectPrefabs = new();
    public List<Entity> tutorialStagePrefabs = new();
    public Entity lobbyStagePref = null!;

    /// <summary>Every copy made since the last <see cref="DestroyAllStage"/>, oldest first.</summary>
    public List<Entity> stageInstances = new();
    public Entity? lobbyInstance;
    public Entity? stageInstance;
    public Entity? latestMadeStagePref;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The lobby at the origin, then tutorial stage finishedTutorial, or a drawn stage after three clears.</summary>
    public void MakeLobbyStage()
    {
        Position = Vector3.Zero;
        lobbyInstance = Make(lobbyStagePref);
        MakeStage(GameManager.finishedTutorial > 2 ? LotteryStagePref() : tutorialStagePrefabs[GameManager.finishedTutorial]);
    }

    /// <summary>Replaces the current stage with a fresh copy of the template, enemies and bullets cleared.</summary>
    public void MakeStage(Entity pref)
    {
        Bullet.DestroyAllBullets();
        Enemy.DestroyAllEnemies();
        latestMadeStagePref = pref;
        if (SceneObject.Exists(stageInstance)) Destroy(stageInstance);
        var at = Lobby.instance!.nextStageMakePos.Position;
        Position = new Vector3(at.X, at.Y, Position.Z);
        stageInstance = Make(pref);
    }

    /// <summary>The current stage again, fresh.</summary>
    public void RemakeStage() => MakeStage(latestMadeStagePref!);

    /// <summary>A new stage drawn by the lottery.</summary>
    public void ChangeStage() => MakeStage(LotteryStagePref());

    /// <summary>Destroys every copy made; afterwards there is no lobby and no stage.</summary>
    public void DestroyAllStage()
    {
        latestMadeStagePref = null;
        foreach (var s in stageInstances)
            if (SceneObject.Exists(s)) Destroy(s);
        stageInstances.Clear();
        lobbyInstance = null;
        stageInstance = null;
    }

    /// <summary>A normal stage template, drawn uniformly; the same one may come twice in a row.</summary>
    public Entity LotteryStagePref() => stageObjectPrefabs[World.Random.Range(0, stageObjectPrefabs.Count)];

    private Entity Make(Entity pref)
    {
        var copy = Copy(pref);
        copy.Position = Position;
        var end = copy.FindChild("StageEnd") ?? throw new InvalidOperationException($"stage template '{pref.Name}' has no child named \"StageEnd\"");
        Position = end.Position;
        stageInstances.Add(copy);
        return copy;
    }
}
