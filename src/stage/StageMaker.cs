using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Stage;

/// <summary>
/// Builds the playing field from templates: the lobby at the world origin, and one stage at the
/// lobby's stage point. Three tutorial stages come first, in order; after them every stage is
/// drawn at random from the normal stages. Its entity's position is the make point, where the
/// next copy goes; after each copy it moves to that copy's "StageEnd".
/// <para>
/// What the templates must hold is checked when content loads: every template a direct child
/// "StageEnd"; the lobby a <see cref="Lobby"/> (its return and stage points); every stage a direct
/// child "StageStart" and a <see cref="ClearFlag"/>; at least three tutorial stages and at least
/// one normal stage.
/// </para>
/// </summary>
public sealed class StageMaker : Behaviour, IContentValidation
{
    /// <summary>How many tutorial stages there are to play before stages are drawn.</summary>
    public const int TutorialStages = 3;

    public static StageMaker? instance;

    /// <summary>The normal stages the lottery draws from.</summary>
    public List<Entity> stageObjectPrefabs = new();

    /// <summary>Tutorial stages 0, 1 and 2, played in this order.</summary>
    public List<Entity> tutorialStagePrefabs = new();

    public Entity lobbyStagePref = null!;

    /// <summary>Every copy made since the last <see cref="DestroyAllStage"/>, in order of making; the last is the newest.</summary>
    public List<Entity> stageInstances { get; } = new();

    /// <summary>The lobby copy; null after <see cref="DestroyAllStage"/>.</summary>
    public Entity? lobbyInstance { get; private set; }

    /// <summary>The current stage copy; null after <see cref="DestroyAllStage"/>.</summary>
    public Entity? stageInstance { get; private set; }

    /// <summary>The template of the current stage, which <see cref="RemakeStage"/> builds again.</summary>
    public Entity? latestMadeStagePref { get; private set; }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Builds the lobby at the origin, then the next stage: tutorial stage finishedTutorial while
    /// fewer than three runs have been cleared, a drawn normal stage afterwards.
    /// </summary>
    public void MakeLobbyStage()
    {
        Position = Vector3.Zero;
        lobbyInstance = Make(lobbyStagePref);
        // A negative counter (a damaged store) plays the first tutorial stage rather than failing.
        MakeStage(GameManager.finishedTutorial > TutorialStages - 1
            ? LotteryStagePref()
            : tutorialStagePrefabs[Math.Max(0, GameManager.finishedTutorial)]);
    }

    /// <summary>
    /// Replaces the current stage with a fresh copy of the template at the lobby's stage point
    /// (keeping the make point's z). Every enemy bullet and enemy goes first.
    /// </summary>
    public void MakeStage(Entity template)
    {
        Bullet.DestroyAllBullets();
        Enemy.DestroyAllEnemies();
        latestMadeStagePref = template;
        if (stageInstance is not null) Destroy(stageInstance);
        var lobby = Lobby.instance ?? throw new InvalidOperationException("StageMaker.MakeStage: there is no Lobby to take the stage point from (build the lobby first).");
        var point = lobby.nextStageMakePos.Position;
        Position = new Vector3(point.X, point.Y, Position.Z);
        stageInstance = Make(template);
    }

    /// <summary>The current stage again, fresh: the enemies killed in a failed run are back, the bullets in flight gone.</summary>
    public void RemakeStage()
    {
        if (latestMadeStagePref is null) throw new InvalidOperationException("StageMaker.RemakeStage: no stage has been made since the field was cleared.");
        MakeStage(latestMadeStagePref);
    }

    /// <summary>Replaces the current stage with a drawn normal stage.</summary>
    public void ChangeStage() => MakeStage(LotteryStagePref());

    /// <summary>
    /// Destroys every copy made since the last call (at the end of the frame, so a lobby built in
    /// the same frame briefly stands beside the old one) and forgets the current stage.
    /// </summary>
    public void DestroyAllStage()
    {
        latestMadeStagePref = null;
        foreach (var copy in stageInstances)
            if (!copy.Destroyed) Destroy(copy);
        stageInstances.Clear();
        lobbyInstance = null;
        stageInstance = null;
    }

    /// <summary>A normal stage drawn uniformly with the world's seeded random source; the last one may come again.</summary>
    public Entity LotteryStagePref() => stageObjectPrefabs[World.Random.Range(0, stageObjectPrefabs.Count)];

    // Copies the template at the make point (keeping its rotation and scale), moves the make point
    // to the copy's "StageEnd" and records the copy.
    private Entity Make(Entity template)
    {
        var copy = World.Copy(template, Position, template.LocalRotation);
        var end = copy.FindChild(StageEnd)
            ?? throw new InvalidOperationException($"StageMaker: template '{template.Name}' has no direct child named \"{StageEnd}\".");
        Position = end.Position;
        stageInstances.Add(copy);
        return copy;
    }

    private const string StageEnd = "StageEnd";
    private const string StageStart = "StageStart";

    public void Validate(ValidationContext ctx)
    {
        if (lobbyStagePref is null) ctx.Error(nameof(lobbyStagePref), "StageMaker needs the lobby's template ('lobbyStagePref' is not set)");
        else
        {
            var what = Described(ctx, lobbyStagePref, "the lobby of StageMaker.lobbyStagePref", nameof(lobbyStagePref));
            if (lobbyStagePref.FindChild(StageEnd) is null) ctx.TemplateError(lobbyStagePref, $"{what} has no direct child named \"{StageEnd}\" (where the stage is attached)");
            if (lobbyStagePref.GetComponentInChildren<Lobby>() is null) ctx.TemplateError(lobbyStagePref, $"{what} has no Lobby (its return point and stage point)");
        }
        if (tutorialStagePrefabs.Count < TutorialStages)
            ctx.Error(nameof(tutorialStagePrefabs), $"StageMaker.tutorialStagePrefabs needs at least {TutorialStages} tutorial stages (played in order before stages are drawn), found {tutorialStagePrefabs.Count}");
        if (stageObjectPrefabs.Count == 0)
            ctx.Error(nameof(stageObjectPrefabs), "StageMaker.stageObjectPrefabs needs at least one normal stage to draw from, found none");
        CheckStages(ctx, tutorialStagePrefabs, nameof(tutorialStagePrefabs));
        CheckStages(ctx, stageObjectPrefabs, nameof(stageObjectPrefabs));
    }

    private static void CheckStages(ValidationContext ctx, List<Entity> stages, string field)
    {
        foreach (var stage in stages)
        {
            if (stage is null) { ctx.Error(field, $"StageMaker.{field} holds an empty entry; every entry is a stage template ($name)"); continue; }
            var what = Described(ctx, stage, $"a stage of StageMaker.{field}", field);
            if (stage.FindChild(StageStart) is null) ctx.TemplateError(stage, $"{what} has no direct child named \"{StageStart}\" (where the start sequence hands the controls back)");
            if (stage.FindChild(StageEnd) is null) ctx.TemplateError(stage, $"{what} has no direct child named \"{StageEnd}\" (where the stage ends)");
            if (stage.GetComponentInChildren<ClearFlag>() is null) ctx.TemplateError(stage, $"{what} has no ClearFlag (passing it clears the run)");
        }
    }

    // "template 'stage_a' (a stage of StageMaker.stageObjectPrefabs at scenes/game.yaml:12:7)"
    private static string Described(ValidationContext ctx, Entity template, string role, string field)
    {
        var name = ctx.TemplateName(template) ?? template.Name;
        var at = ctx.FieldNode(field) is { } n ? $" at {n.Where}" : "";
        return $"template '{name}' ({role}{at})";
    }
}
