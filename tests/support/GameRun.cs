using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Players;

namespace Catchfire.Tests.Support;

/// <summary>
/// The game itself (the content folder's game scene) over a store the test gives, played with
/// the keyboard (platform pc) at 60 frames a second. <see cref="OneStage"/> is the same scene with
/// tutorial stage 0 as every stage, for runs that must meet the same stage again.
/// </summary>
public sealed class GameRun
{
    private static readonly Lazy<ContentLibrary> content = new(() => HeadlessRunner.LoadContent(new RunOptions()).content);

    private static readonly Lazy<(ContentLibrary library, string scene)> oneStage = new(() =>
    {
        var root = ContentPaths.Find();
        var scene = File.ReadAllText(Path.Combine(root, "scenes", "game.yaml"));
        var from = scene.IndexOf("tutorialStagePrefabs:", StringComparison.Ordinal);
        var to = scene.IndexOf('\n', scene.IndexOf("stageObjectPrefabs:", StringComparison.Ordinal));
        Assert.True(from > 0 && to > from, "the game scene's stage maker lists its stages");
        var path = Path.Combine(Path.GetTempPath(), $"catchfire-one-stage-{Guid.NewGuid():N}.yaml");
        File.WriteAllText(path, scene[..from]
            + "tutorialStagePrefabs: [ $stage_tutorial_0, $stage_tutorial_0, $stage_tutorial_0 ]\n          stageObjectPrefabs: [ $stage_tutorial_0 ]"
            + scene[to..]);
        try
        {
            return (ContentLoader.Load(root, null, new[] { path }), ContentPaths.SceneKey(root, path).key);
        }
        finally
        {
            File.Delete(path);
        }
    });

    public readonly GameSession Session;
    public readonly IPreferenceStore Prefs;

    private GameRun(ContentLibrary library, SceneDefinition scene, IPreferenceStore? prefs, int seed)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Session = new GameSession(library, scene, seed, options: new Dictionary<string, string> { ["platform"] = "pc" }, prefs: Prefs);
    }

    /// <summary>The game as it ships.</summary>
    public static GameRun Game(IPreferenceStore? prefs = null, int seed = 1) => new(content.Value, content.Value.Scene(null), prefs, seed);

    /// <summary>The game with tutorial stage 0 as every stage.</summary>
    public static GameRun OneStage(IPreferenceStore? prefs = null, int seed = 1)
    {
        var (library, scene) = oneStage.Value;
        return new GameRun(library, library.Scene(scene), prefs, seed);
    }

    public World World => Session.World;

    public Player Player => Player.instance!;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Session.RunFrame(1 / 60f);
    }

    public void Press(Key key) => Session.Input.Apply(InputEvent.KeyDown(key));

    public void Release(Key key) => Session.Input.Apply(InputEvent.KeyUp(key));

    /// <summary>Runs frames until the condition holds; fails after the given number.</summary>
    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) Frame();
        Assert.True(condition(), $"{what}: not within {maxFrames} frames");
    }

    /// <summary>From the lobby: walks right into the start trigger and lets the walk-in start the run.</summary>
    public void StartRun()
    {
        Press(Key.Right);
        Until(() => GameManager.phase == GameManager.Phase.playing, 600, "the run starts");
        Release(Key.Right);
        Frame();
    }
}
