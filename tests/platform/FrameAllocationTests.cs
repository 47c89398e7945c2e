using Catchfire.Tests.Support;
using Catchfire.Host.Rendering;
using Catchfire.Host.Text;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Rendering;

namespace Catchfire.Tests.Platform;

/// <summary>
/// Once the practice room has warmed up (buffers grown to the scene, the gun fired, an enemy
/// killed), a frame allocates nothing unless it makes something: behaviours, physics and
/// animation, then the renderer's work short of raylib: the world's and the screen's draw lists,
/// and each label's lines as the font is given them. Copies (bullets, effects) allocate by design,
/// so frames that make components are left out.
/// </summary>
[Collection(WorldCollection.Name)]
public class FrameAllocationTests
{
    [Fact]
    public void A_warmed_up_frame_of_the_practice_room_allocates_nothing_unless_it_makes_something()
    {
        var session = HeadlessRunner.CreateSession(new RunOptions { Scene = "scenes/test_room.yaml", Seed = 7, Options = { ["platform"] = "pc" } });
        var script = new InputScriptPlayer(InputScript.Load(Path.Combine(AppContext.BaseDirectory, "data", "practice-room.input")));
        var world = session.World;
        var worldList = new RenderList();
        var screenList = new RenderList();
        var text = new NativeText();
        const int warmUp = 300, frames = 900;
        var quiet = 0;
        var labelled = 0;
        var faults = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            script.ApplyFrame(session.Frame, session.Input);
            var made = world.ComponentsCreated;
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.RunFrame(1f / 60);
            worldList.BuildWorld(world, world.MainCamera);
            screenList.BuildScreen(world);
            var labels = Lines(worldList, text) + Lines(screenList, text);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f < warmUp || world.ComponentsCreated != made) continue;
            quiet++;
            if (labels > 0) labelled++;
            if (bytes != 0) faults.Add($"frame {f}: {bytes} B");
        }
        Assert.True(faults.Count == 0, $"frames that made nothing allocated: {string.Join(", ", faults)}");
        // Most frames make nothing, and the money label shows in most of them.
        Assert.True(quiet > (frames - warmUp) / 2, $"only {quiet} frames made nothing");
        Assert.True(labelled > quiet / 2, $"a label showed in only {labelled} of {quiet} frames");
    }

    // The lines of the list's labels, each encoded for raylib as the renderer draws them.
    private static int Lines(RenderList list, NativeText text)
    {
        var n = 0;
        foreach (var item in list.Items)
        {
            if (item is not TextLabel label) continue;
            foreach (var line in new TextLines(label.text))
            {
                text.Of(line);
                n++;
            }
        }
        return n;
    }
}
