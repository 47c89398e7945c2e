using Catchfire.Platform.Ads;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;

namespace Catchfire.Platform.Headless;

/// <summary>
/// A world playing a scene from content, fed by an <see cref="InputState"/>. The host and the
/// headless runner both drive the game through this, frame by frame, so a recorded session
/// replays the same way in both. The world's ads come from a <see cref="SimulatedAdService"/>
/// whose clock runs on the frames' time, before each frame.
/// </summary>
public sealed class GameSession
{
    public GameSession(ContentLibrary content, SceneDefinition scene, int seed, int screenWidth = 1280, int screenHeight = 720,
        IReadOnlyDictionary<string, string>? options = null, IPreferenceStore? prefs = null, AdSimulation? adSimulation = null)
    {
        Content = content;
        Scene = scene;
        Input = new InputState(screenWidth, screenHeight);
        prefs ??= new MemoryPreferenceStore();
        string? problem = null;
        var simulation = adSimulation ?? SimulatedAdSettings.Stored(prefs, out problem);
        Ads = new SimulatedAdService(new SimulatedAdSettings { Simulation = simulation });
        World = new World(seed, content, options, prefs, Ads);
        if (problem is not null) World.Log.Log(problem);
        World.LoadScene(scene);
    }

    /// <summary>The world's advertising service; its video, while one shows, is drawn over the game.</summary>
    public SimulatedAdService Ads { get; }

    public ContentLibrary Content { get; }
    public SceneDefinition Scene { get; }
    public World World { get; }
    public InputState Input { get; }

    /// <summary>Frames run so far; the events of a script's frame N apply before frame N runs.</summary>
    public long Frame => World.Time.FrameCount;

    /// <summary>
    /// Runs one frame with the input events applied so far. A frame time carried by the input
    /// (a recorded session's) takes the place of the one given.
    /// </summary>
    public void RunFrame(float frameTime)
    {
        var snapshot = Input.NextFrame();
        var time = Input.FrameTime ?? frameTime;
        Ads.Advance(WorldTime.Clamp(time));
        World.Step(time, snapshot);
        Input.EndFrame();
    }
}
