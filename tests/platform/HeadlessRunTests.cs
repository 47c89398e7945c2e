/*
 * Covers running the game without a window and the text scripts that feed it input.
 * HeadlessRunner.Run takes its scene, seed, length, script and dump path from RunOptions; the
 * tests check the summary it returns or read back the JSON it wrote to a temporary file. The
 * remaining tests use InputScript on its own: the errors Parse gathers into one FormatException,
 * its leniency over case and comments, and the round trip through ToString.
 */
using System.Text.Json;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

[Collection(WorldCollection.Name)]
public class HeadlessRunTests
{
    /// <summary>
    /// The two Member entities account for the counts of 2 read from the dump, and the speed of 60
    /// makes one second of walking 60 units.
    /// </summary>
    private const string Scene = """
        scene:
          - name: Hero
            tag: Player
            components: [ { ArrowMover: { speed: 60 } } ]
          - { name: Noise, components: [ RandomStepper ] }
          - { name: M1, components: [ Member ] }
          - { name: M2, components: [ Member ] }
        """;

    [Fact]
    public void A_seeded_run_of_the_shipped_content_gives_the_same_state_twice()
    {
        // Past the tutorial, so the stage beside the lobby is drawn with the seed.
        RunOptions Options(int seed) => new() { Frames = 600, Seed = seed, Presets = { PreferencePreset.Parse("finishedTutorial=int:3") } };
        // The runs follow one another in one process, so the first two agree only if no static
        // state left by one run affects the next.
        var a = HeadlessRunner.Run(Options(7));
        var b = HeadlessRunner.Run(Options(7));
        var other = HeadlessRunner.Run(Options(8));

        Assert.Equal(600, a.frames);
        Assert.Equal(a, b);
        Assert.NotEqual(a.hash, other.hash); // the hash does see the state
    }

    [Fact]
    public void An_input_script_drives_the_scene_and_the_state_dump_shows_it()
    {
        // Right is held for the first 60 of the 120 frames, so the distance also shows that the
        // hero stops on release. Each tap of space lasts one frame and must count as one press.
        var script = InputScript.Parse("""
            # hold right for one second, tap space twice
            0 key down Right
            10 key down Space
            11 key up Space
            30 key down Space
            31 key up Space
            60 key up Right
            """, "walk.input");
        // A new name each time keeps test runs that overlap from writing to the same file.
        var dumpPath = Path.Combine(Path.GetTempPath(), $"catchfire-dump-{Guid.NewGuid():N}.json");
        try
        {
            var summary = HeadlessRunner.Run(new RunOptions
            {
                Content = TestContent.Load(("scene.yaml", Scene)),
                Scene = "scene.yaml",
                Frames = 120,
                Input = script,
                DumpStatePath = dumpPath,
            });
            Assert.Equal(120, summary.frames);

            using var doc = JsonDocument.Parse(File.ReadAllText(dumpPath));
            var root = doc.RootElement;
            // The dump shows the state after the last frame, so its number equals the count of
            // frames run.
            Assert.Equal(120, root.GetProperty("frame").GetInt64());
            Assert.Equal(2, root.GetProperty("registries").GetProperty("Member.members").GetInt32());
            Assert.Equal(2, root.GetProperty("classState").GetProperty("Member.created").GetInt32());
            var player = root.GetProperty("player");
            Assert.Equal(60f, player.GetProperty("position")[0].GetSingle(), 3); // 60 frames × 1/60 s × 60 units/s
            Assert.Equal(2, player.GetProperty("components").GetProperty("ArrowMover").GetProperty("spacePresses").GetInt32());
        }
        finally
        {
            File.Delete(dumpPath);
        }
    }

    [Fact]
    public void A_dump_interval_writes_one_json_line_every_n_frames()
    {
        var dumpPath = Path.Combine(Path.GetTempPath(), $"catchfire-dump-{Guid.NewGuid():N}.jsonl");
        try
        {
            HeadlessRunner.Run(new RunOptions
            {
                Content = TestContent.Load(("scene.yaml", Scene)),
                Scene = "scene.yaml",
                Frames = 30,
                DumpStatePath = dumpPath,
                DumpEvery = 10,
            });
            // Each line is a JSON document of its own. With 30 frames and an interval of 10 there
            // are exactly three, so the end of the run adds no second dump of frame 30.
            var frames = File.ReadAllLines(dumpPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("frame").GetInt64());
            Assert.Equal(new long[] { 10, 20, 30 }, frames);
        }
        finally
        {
            File.Delete(dumpPath);
        }
    }

    [Fact]
    public void A_broken_input_script_names_every_bad_line()
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("0 key down Space\nx key up Space\n3 key sideways Space\n4 jump\n2 key up Space\n", "bad.input"));
        Assert.Contains("bad.input:2: expected a frame number, found 'x'", e.Message);
        Assert.Contains("bad.input:3: expected 'down' or 'up', found 'sideways'", e.Message);
        Assert.Contains("bad.input:4: unknown event 'jump'", e.Message);
        Assert.Contains("bad.input:5: frame 2 comes after frame 4", e.Message);
    }

    /// <summary>
    /// Key, button and phase are accepted by name only: the numeric cases matter because .NET's
    /// enum parsing would take "65" or "3" as a value. Words left over after a complete event are
    /// errors, not ignored. A line starting with "# recorded" is read as a header instead of being
    /// skipped as a comment, so a seed beyond the range of an int, or a missing one, is reported.
    /// </summary>
    [Theory]
    [InlineData("5", "expected an event after the frame number")]
    [InlineData("5   # nothing happens", "expected an event after the frame number")]
    [InlineData("5 key down 0", "unknown key '0'")]
    [InlineData("5 key down 65", "unknown key '65'")]
    [InlineData("5 key down None", "unknown key 'None'")]
    [InlineData("5 mouse up 1", "unknown mousebutton '1'")]
    [InlineData("5 touch 0 3 10 10", "unknown touchphase '3'")]
    [InlineData("5 key down Space now", "unexpected 'now' after the key event")]
    [InlineData("5 time 0.02 0.03", "unexpected '0.03' after the time event")]
    [InlineData("5 screen 0 720", "a screen size is at least 1 pixel, found '0'")]
    [InlineData("5 scaling sharp", "expected 'fit' or 'whole', found 'sharp'")]
    [InlineData("# recorded 2025-01-31 18:05:00: seed 99999999999, scene s.yaml", "the recording's seed '99999999999' is not a whole number")]
    [InlineData("# recorded 2025-01-31 18:05:00: scene s.yaml", "a recording's header reads 'seed S, scene FILE'")]
    public void A_malformed_line_is_an_error_naming_file_and_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("0 key down Right\n" + line + "\n", "bad.input"));
        Assert.Contains($"bad.input:2: {message}", e.Message);
    }

    [Fact]
    public void Names_take_any_case_and_a_hash_starts_a_comment_anywhere()
    {
        // The second comment touches the 4 before it, so a hash must end a word even without a
        // space.
        var script = InputScript.Parse("0 key down right   # hold right\n2 touch 1 began 3 4#finger\n");
        Assert.Equal(new[] { InputEvent.KeyDown(Key.Right), InputEvent.TouchAt(1, TouchPhase.Began, 3, 4) }, script.Events.Select(e => e.e));
    }

    [Fact]
    public void A_file_of_garbage_lists_the_first_errors_and_counts_the_rest()
    {
        // Guards against a message that grows with the input, as when a binary file is given by
        // mistake.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(string.Concat(Enumerable.Repeat("\u0001\u00ff garbage\n", 100_000)), "junk.bin"));

        var lines = e.Message.Split('\n');
        // One heading line, the listed errors, and one line that counts the rest.
        Assert.Equal(1 + InputScript.ErrorsListed + 1, lines.Length);
        // Every input line is bad, so the last error listed has the same line number as the number
        // of errors listed.
        Assert.StartsWith($"junk.bin:{InputScript.ErrorsListed}: expected a frame number", lines[^2]);
        Assert.Equal($"junk.bin: {100_000 - InputScript.ErrorsListed} more malformed lines", lines[^1]);
    }

    [Fact]
    public void A_script_written_out_reads_back_the_same()
    {
        // The values are picked to be hard to write out: 1/3 and 1/59 have no exact decimal form
        // and come back equal only with enough digits, the seed is negative, and the scene's name
        // contains the comma and space that separate the header's fields. Frames 4 and 9 carry
        // several events, whose order must survive.
        var script = new InputScript();
        script.Add(0, InputEvent.ScreenSize(1280, 720));
        script.Add(3, InputEvent.TouchAt(2, TouchPhase.Began, 10.5f, 20.25f));
        script.Add(4, InputEvent.KeyDown(Key.Space));
        script.Add(4, InputEvent.MouseUp(MouseButton.Right));
        script.Add(9, InputEvent.PointerAt(1f / 3, 2));
        script.Add(9, InputEvent.Time(1f / 59));
        script.Add(9, InputEvent.Scaling(true));
        script.Add(10, InputEvent.Scaling(false));
        script.Recorded = new RecordingHeader(new DateTime(2025, 1, 31, 18, 5, 0), -7, "scenes/a, b.yaml", "pc");

        var read = InputScript.Parse(script.ToString());
        Assert.Equal(script.Events, read.Events);
        Assert.Equal(script.Recorded, read.Recorded);
        // The platform is optional in a header: without one, the text must read back as null. This
        // goes through RecordingHeader directly, without a script around it.
        Assert.Equal(script.Recorded with { platform = null }, RecordingHeader.Read((script.Recorded with { platform = null }).ToString()));
    }
}
