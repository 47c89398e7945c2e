using Catchfire.Tests.Support;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Tests.Host;

namespace Catchfire.Tests.Platform;

/// <summary>
/// Seeded runs of the practice room with a fixed input script reach stored states, on both paths
/// of the physics broad phase (SSE, and the plain code of machines without it). The stored
/// summaries pin the simulation across builds, where the other determinism tests only compare
/// two runs in one process.
///
/// A change that alters the simulation (behaviours, physics, animation, the room's content)
/// changes these hashes. Such a change updates them on purpose, in the same commit, with a line
/// in the commit message saying why the room now plays differently. A hash that moves without
/// such a reason is a fault: something became nondeterministic or changed by accident.
/// </summary>
[Collection(WorldCollection.Name)]
public class PinnedRunTests
{
    private const string PracticeRoom = "frames 900, entities 228, state hash 18a593ebd3e4fb76";
    private const string CrowdedRoom = "frames 900, entities 302, state hash 415f2f04819b9bac";

    private const int Seed = 7;
    private const int Frames = 900;
    private static readonly string Script = Path.Combine(AppContext.BaseDirectory, "data", "practice-room.input");

    // Added to the practice room (inside the room, which the stage maker builds and rebuilds,
    // since building a stage clears every enemy outside it): with them over a hundred bullets fly
    // at once, and from 32 on the bullets sweep past the walls, turrets and catch area as a crowd,
    // which is where the SSE code and the plain code part ways.
    private const string CrowdedRoomTemplate = """
        templates:
          crowded_room:
            template: $test_room
            children:
              - { name: SprayerA, template: $sprayer, position: [-250, 120] }
              - { name: SprayerB, template: $sprayer, position: [-250, -130] }
              - { name: SprayerC, template: $sprayer, position: [0, 0] }
              - { name: SprayerD, template: $sprayer, position: [250, -130] }
        """;

    [Theory]
    [InlineData(false, false, PracticeRoom)]
    [InlineData(false, true, PracticeRoom)]
    [InlineData(true, false, CrowdedRoom)]
    [InlineData(true, true, CrowdedRoom)]
    public void A_scripted_run_of_the_practice_room_reaches_the_pinned_state(bool crowded, bool portablePhysics, string pinned)
    {
        var scene = "scenes/test_room.yaml";
        if (crowded)
        {
            scene = Path.Combine(Path.GetTempPath(), $"catchfire-crowded-{Guid.NewGuid():N}.yaml");
            var room = File.ReadAllText(Path.Combine(ContentPaths.Find(), "scenes", "test_room.yaml")).Replace("$test_room", "$crowded_room");
            File.WriteAllText(scene, CrowdedRoomTemplate + "\n" + room);
        }
        try
        {
            Assert.Equal(pinned, portablePhysics ? RunPortable(scene) : Run(scene));
        }
        finally
        {
            if (crowded) File.Delete(scene);
        }
    }

    private static string Run(string scene) => HeadlessRunner.Run(new RunOptions
    {
        Scene = scene,
        Seed = Seed,
        Frames = Frames,
        Input = InputScript.Load(Script),
        Options = { ["platform"] = "pc" },
    }).ToString();

    // The switch is read once at start, so the plain path runs in a program of its own.
    private static string RunPortable(string scene)
    {
        var run = DesktopProgram.RunHeadless(new Dictionary<string, string> { ["CATCHFIRE_PORTABLE_PHYSICS"] = "1" },
            "--headless", "--scene", scene, "--seed", $"{Seed}", "--frames", $"{Frames}", "--input", Script, "--platform", "pc");
        Assert.True(run.exitCode == 0, run.error);
        return run.output.Trim();
    }
}
