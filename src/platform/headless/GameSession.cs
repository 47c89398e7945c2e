using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;

namespace Catchfire.Platform.Headless;

/// <summary>
/// A world playing a scene from content, fed by an <see cref="InputState"/>. The host and the
/// headless runner both drive the game through this, frame by frame, so a recorded session
/// replays the same way in both.
/// </summary>
public sealed class GameSession
{
    public GameSession(ContentLibrary content, SceneDefinition scene, int seed, int screenWidth = 1280, int screenHeight = 720,
        IReadOnlyDictionary<string, string>? options = null, IPreferenceStore? prefs = null)
    {
        Content = content;
        Scene = scene;
        Input = new InputState(screenWidth, screenHeight);
        World = new World(seed, content, options, prefs);
        World.LoadScene(scene);
    }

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
        World.Step(Input.FrameTime ?? frameTime, snapshot);
        Input.EndFrame();
    }
}
