/*
 * Checks the JSON state dump of a headless run and the preference presets fed into one. Run builds
 * options from the two YAML constants, HeadlessRunner plays the frames and writes the dump to a
 * temporary file, and the tests parse that file and walk its elements. The non-finite float test
 * skips the runner and calls StateDump.Write on a world directly. The preset tests write no dump:
 * one looks into a session's world and store, the other only at parser errors. Tests that write a
 * file delete it in a finally block, so a failed assertion leaves nothing behind.
 */
using System.Text.Json;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>The headless run's JSON state dump: every entity and component, the frame's log and triggers, filters, and preset saves.</summary>
[Collection(WorldCollection.Name)]
public class StateDumpTests
{
    /// <summary>
    /// The transition starts from any state, so one Shot trigger is enough to move the animator
    /// from idle to shot. Nothing in the scene sets pace, so the dump must show its default of 2.
    /// </summary>
    private const string Animations = """
        animations:
          controllers:
            clicker:
              parameters: { Shot: trigger, pace: { type: float, default: 2 } }
              states: { idle: , shot: }
              transitions: [ { from: any, to: shot, when: Shot } ]
        """;

    /// <summary>
    /// The numbers here are what the first test asserts, so change both together. Hand's offset and
    /// quarter turn make local and world points differ: the line's end (5, 0) turns to (0, 5) and
    /// lands at (3, 9). Four entities at three depths give the paths and filters something to tell
    /// apart, and Hand is the only entity with a child named Tip.
    /// </summary>
    private const string Scene = """
        scene:
          - name: Hero
            tag: Player
            components: [ { ArrowMover: { speed: 60 } }, Controller, { PrefReader: { key: coins } } ]
            children:
              - name: Hand
                position: [3, 4]
                rotation: 90
                components:
                  - Holder: { record: { name: grip, value: 2.5 } }
                  - Animator: { controller: clicker }
                  - Chatter: { line: addedBullet, times: 2, trigger: Shot }
                  - LineRenderer: { positions: [[0, 0], [5, 0]], useWorldSpace: false }
                children: [ { name: Tip } ]
          - { name: M1, components: [ Member ] }
        """;

    /// <summary>
    /// Loads the content afresh on each call, so two runs in one test share no options object. A
    /// null dumpPath means a run without a dump.
    /// </summary>
    private static RunOptions Run(int frames, string? dumpPath = null) => new()
    {
        Content = TestContent.Load(("anim.yaml", Animations), ("scene.yaml", Scene)),
        Scene = "scene.yaml",
        Frames = frames,
        DumpStatePath = dumpPath,
    };

    /// <summary>
    /// The GUID keeps runs from meeting on one file name. The file itself is not created here, and
    /// the caller deletes it.
    /// </summary>
    private static string TempPath() => Path.Combine(Path.GetTempPath(), $"catchfire-dump-{Guid.NewGuid():N}.json");

    [Fact]
    public void The_dump_shows_every_entity_with_its_path_transform_and_components_and_the_frames_log_and_triggers()
    {
        var path = TempPath();
        try
        {
            var dumped = HeadlessRunner.Run(Run(3, path));
            // The same three frames are played again without a dump path. Equal results show that
            // writing the dump left the simulation's outcome alone.
            Assert.Equal(HeadlessRunner.Run(Run(3)), dumped); // dumping changes nothing

            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            Assert.Equal(StateDump.FormatVersion, root.GetProperty("formatVersion").GetInt32());

            // The first format's keys, as its readers know them.
            Assert.Equal(3, root.GetProperty("frame").GetInt64());
            Assert.Equal(4, root.GetProperty("entities").GetInt32());
            Assert.Equal(1, root.GetProperty("classState").GetProperty("Member.created").GetInt32());
            Assert.Equal(1, root.GetProperty("registries").GetProperty("Member.members").GetInt32());
            Assert.Equal("Hero", root.GetProperty("player").GetProperty("name").GetString());
            Assert.Equal(60, root.GetProperty("player").GetProperty("components").GetProperty("ArrowMover").GetProperty("speed").GetSingle());

            Assert.Equal("Member on M1", root.GetProperty("classes").GetProperty("Member").GetProperty("members")[0].GetString());

            var scene = root.GetProperty("scene").EnumerateArray().ToList();
            // The order counts as well as the content: a parent comes before its children, and
            // roots keep their order in the scene. The indexes used below, such as scene[1] for
            // Hand, rest on this.
            Assert.Equal(new[] { "Hero", "Hero/Hand", "Hero/Hand/Tip", "M1" }, scene.Select(e => e.GetProperty("path").GetString()));

            var hero = Component(scene[0], "Controller");
            Assert.Equal("idle", hero.GetProperty("fields").GetProperty("buttons")[0].GetProperty("state").GetString());

            var hand = scene[1];
            Assert.Equal(new[] { 3f, 4f, 0f }, Floats(hand.GetProperty("position")));
            Assert.Equal(90f, hand.GetProperty("rotation")[2].GetSingle(), 3);
            Assert.True(hand.GetProperty("activeInHierarchy").GetBoolean());
            Assert.Equal("grip", Component(hand, "Holder").GetProperty("fields").GetProperty("record").GetProperty("name").GetString());

            var animator = Component(hand, "Animator").GetProperty("animator");
            Assert.Equal("shot", animator.GetProperty("state").GetString());
            Assert.Equal(2f, animator.GetProperty("parameters").GetProperty("pace").GetSingle());
            Assert.True(animator.GetProperty("parameters").GetProperty("Shot").GetBoolean()); // already in shot: nothing consumes it
            Assert.Equal(new[] { "Shot" }, animator.GetProperty("triggersSet").EnumerateArray().Select(t => t.GetString()));

            var points = Component(hand, "LineRenderer").GetProperty("points");
            // Rounding hides the tiny residue that a quarter turn leaves in floats, where the
            // cosine of 90 degrees is not exactly zero.
            Assert.Equal(new[] { 3f, 9f, 0f }, Floats(points[1]).Select(v => MathF.Round(v, 3))); // (5, 0) turned a quarter, from the hand

            var log = root.GetProperty("log");
            Assert.Equal(new[] { "addedBullet", "addedBullet" }, log.GetProperty("lines").EnumerateArray().Select(l => l.GetString()));
            Assert.Equal(2, log.GetProperty("counts").GetProperty("addedBullet").GetInt32());
            // Chatter logs its line twice a frame. The lines and counts cover the last frame only,
            // hence 2, while the total runs over the three frames: 3 × 2 = 6.
            Assert.Equal(6, log.GetProperty("totalCounts").GetProperty("addedBullet").GetInt32());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("Hand", new[] { "Hero/Hand", "Hero/Hand/Tip" })]
    [InlineData("Hero/Hand", new[] { "Hero/Hand", "Hero/Hand/Tip" })]
    [InlineData("Tip", new[] { "Hero/Hand/Tip" })]
    [InlineData("M1", new[] { "M1" })]
    [InlineData("Hand/Tip", new string[0])] // a path starts at a root
    [InlineData("Nobody", new string[0])]
    public void A_filter_keeps_one_subtree_in_every_line(string filter, string[] paths)
    {
        var path = TempPath();
        try
        {
            // Five frames with a dump every second one give lines for frames 2 and 4; the last
            // frame, 5, adds none. With DumpEvery set, each line of the file is a JSON document of
            // its own, so the file is parsed line by line and not as a whole.
            var o = Run(5, path);
            o.DumpEvery = 2;
            o.DumpFilter = filter;
            HeadlessRunner.Run(o);

            var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            Assert.Equal(new long[] { 2, 4 }, lines.Select(l => l.GetProperty("frame").GetInt64()));
            foreach (var line in lines)
            {
                Assert.Equal(StateDump.FormatVersion, line.GetProperty("formatVersion").GetInt32());
                Assert.Equal(paths, line.GetProperty("scene").EnumerateArray().Select(e => e.GetProperty("path").GetString()));
                Assert.Equal(paths.Length > 0, line.GetProperty("filterFound").GetBoolean());
                // The filter narrows only the scene list: the player is still written when the
                // filter matches another subtree or nothing.
                Assert.Equal("Hero", line.GetProperty("player").GetProperty("name").GetString());
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_non_finite_float_is_written_as_a_string_and_the_dump_stays_valid_json()
    {
        var world = TestContent.World("scene:\n  - { name: A, components: [ Holder ] }\n");
        var holder = world.FindByName("A")!.GetComponent<Holder>()!;
        // JSON numbers cannot express NaN or an infinity, so these values have to become strings.
        // A plain field and the parts of a vector are both tried.
        holder.number = float.NaN;
        holder.offset = new(float.PositiveInfinity, float.NegativeInfinity, 0);

        using var doc = JsonDocument.Parse(StateDump.Write(world));
        var fields = Component(doc.RootElement.GetProperty("scene")[0], "Holder").GetProperty("fields");
        Assert.Equal("NaN", fields.GetProperty("number").GetString());
        Assert.Equal(new[] { "Infinity", "-Infinity" }, fields.GetProperty("offset").EnumerateArray().Take(2).Select(v => v.GetString()));
    }

    [Fact]
    public void Preset_values_are_in_the_store_before_the_first_behaviour_is_made()
    {
        var store = new MemoryPreferenceStore();
        var o = Run(1);
        o.Prefs = store;
        o.Presets = new() { PreferencePreset.Parse("coins=int:7"), PreferencePreset.Parse("money=float:120.5") };
        // The session is only created here, and this test asks for no frames to be run. PrefReader
        // already holds 7 for the key coins, so the preset must have reached the store before the
        // component read it.
        var session = HeadlessRunner.CreateSession(o);

        Assert.Equal(7, session.World.FindByName("Hero")!.GetComponent<PrefReader>()!.value);
        Assert.Equal(120.5f, store.GetFloat("money"));
    }

    /// <summary>
    /// Each text breaks at a different step: no equals sign, an empty key, a missing kind, an
    /// unknown kind, then values that do not fit their kind. 99999999999 is above the int maximum
    /// of 2147483647, and 1e99 is beyond the float range, so it is refused along with NaN.
    /// </summary>
    [Theory]
    [InlineData("money", "expected KEY=int:N or KEY=float:X")]
    [InlineData("=int:3", "has no key")]
    [InlineData("money=120", "gives no kind")]
    [InlineData("money=text:a", "unknown kind 'text'")]
    [InlineData("udemae=int:1.5", "'1.5' is not an int")]
    [InlineData("udemae=int:99999999999", "is not an int")]
    [InlineData("money=float:NaN", "is not a finite float")]
    [InlineData("money=float:1e99", "is not a finite float")]
    public void A_malformed_preset_is_refused_in_one_line_that_names_it(string text, string problem)
    {
        Assert.False(PreferencePreset.TryParse(text, out _, out var error));
        Assert.Contains($"'{text}'", error);
        Assert.Contains(problem, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Single throws when the entity has no component of the type or has two, so a test fails here
    /// instead of reading the wrong one.
    /// </summary>
    private static JsonElement Component(JsonElement entity, string type) =>
        entity.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type);

    private static float[] Floats(JsonElement array) => array.EnumerateArray().Select(v => v.GetSingle()).ToArray();
}
