using Catchfire.Platform.Input;

namespace Catchfire.Platform.Headless;

/// <summary>
/// An automatic player: asked once before each frame, it reads the world and adds the raw input
/// events a person at the keys would make. Its events go through the same input state as live
/// input, so they can be recorded and replayed like any session's.
/// </summary>
public interface IAutoInput
{
    /// <summary>Adds this frame's events to <paramref name="events"/>; called before the frame runs.</summary>
    void BeforeFrame(World world, List<InputEvent> events);
}
