/*
 * Runs the host program's content check in-process, through its command line, and compares exit
 * code, output and error text. The shipped content has to pass. For the failing case a temporary
 * copy gets one mistake in each of several files, and a single run must report them all. Check
 * captures what the program writes, and CopyFolder makes the copy, so the shipped files are only
 * read.
 */
using Catchfire.Host;
using Catchfire.Platform.Headless;

namespace Catchfire.Tests.Desktop;

/// <summary>--check-content: the shipped content passes; a broken copy lists every planted mistake at once.</summary>
public class ContentCheckTests
{
    [Fact]
    public void The_shipped_content_passes_with_its_file_count()
    {
        var root = ContentPaths.Find();
        // Counted from the disk, apart from the check itself, so a YAML file that the check passes
        // over makes the counts differ.
        var yamlFiles = Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories).Count();

        var (code, output, error) = Check("--check-content", root);

        Assert.Equal("", error);
        Assert.Equal($"content OK: {yamlFiles} files\n", output);
        Assert.Equal(0, code);
    }

    // Each mistake is planted in its own file; the line is the one holding the planted text.
    private static readonly (string file, string find, string plant, string lineOf, string message)[] Plants =
    [
        ("templates/enemies.yaml", "          hp: 3\n", "          hpp: 3\n", "hpp: 3", "unknown field 'hpp' on Enemy (did you mean hp?)"),
        ("templates/player.yaml", "sprite: hero_body,", "sprite: hero_bdy,", "hero_bdy", "SpriteRenderer.sprite names no Sprite 'hero_bdy'"),
        ("sounds/hud.yaml", "volume: 0.18 }", "volume: 3 }", "sfx_gauge_tick", "sound 'sfx_gauge_tick' peaks at"),
        ("scenes/game.yaml", "call: Language.SetLanguageEnglish", "call: Language.SetLanguageEnglsh", "SetLanguageEnglsh", "Language has no public operation SetLanguageEnglsh"),
        ("texts/program.yaml", "texts:\n", "texts:\n  broken: ja: x\n", "broken:", "YAML syntax error"),
        ("stages/tutorial.yaml", "      - { name: StageStart, position: [48, 0] }\n", "", "  stage_tutorial_0:", "has no direct child named \"StageStart\""),
    ];

    /// <summary>
    /// The expected places are worked out from the copy after planting, so edits that shift lines
    /// in the shipped content need no change here, as long as each searched text is still there.
    /// </summary>
    [Fact]
    public void A_broken_copy_lists_every_planted_mistake_with_its_file_and_line_and_fails()
    {
        var copy = Directory.CreateTempSubdirectory("catchfire-check-");
        try
        {
            CopyFolder(ContentPaths.Find(), copy.FullName);
            var expected = new List<string>();
            foreach (var (file, find, plant, lineOf, message) in Plants)
            {
                var path = Path.Combine(copy.FullName, file);
                // The searched texts end lines with \n, so a checkout with \r\n has to be
                // normalised before they can match.
                var text = File.ReadAllText(path).ReplaceLineEndings("\n");
                var at = text.IndexOf(find, StringComparison.Ordinal);
                Assert.True(at >= 0, $"{file} no longer holds '{find}': plant another mistake there");
                // Only the first match is replaced. With an empty plant the found text is just
                // removed, as for StageStart.
                text = text[..at] + plant + text[(at + find.Length)..];
                File.WriteAllText(path, text);
                // Searched in the changed text, since that is what the check reads. FindIndex
                // counts from 0 and reported lines from 1. For the removed StageStart the line is
                // that of the stage's own key, as the missing child has no line.
                var line = text.Split('\n').ToList().FindIndex(l => l.Contains(lineOf, StringComparison.Ordinal)) + 1;
                // The bar separates place from message, for example
                // "…/templates/enemies.yaml:12:|unknown field…"; the loop below splits at the
                // first one. The place uses forward slashes on every system, as the check prints
                // it.
                expected.Add($"{Path.Combine(copy.FullName, file).Replace('\\', '/')}:{line}:|{message}");
            }

            var (code, output, error) = Check("--check-content", copy.FullName);

            Assert.Equal(1, code);
            Assert.Equal("", output);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            foreach (var e in expected)
            {
                var (place, message) = (e[..e.IndexOf('|')], e[(e.IndexOf('|') + 1)..]);
                // Place and message must be on the same line of the output. Only the start and a
                // part are compared, so the check may add words around them.
                Assert.True(lines.Any(l => l.StartsWith(place, StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal)),
                    $"no error at {place} saying {message}; the check wrote:\n{error}");
            }
            // The counts are left open, because one mistake may lead to more than one error.
            Assert.Matches(@"^content has \d+ errors in \d+ files$", lines[^1]);
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("no-such-folder", "does not exist")]
    [InlineData("", "has no project.yaml")]
    public void A_folder_that_is_not_content_is_one_error(string sub, string message)
    {
        // Path.Combine with an empty sub gives the new folder itself, which exists but is empty;
        // the other case names a folder that cannot exist inside it.
        var dir = Directory.CreateTempSubdirectory("catchfire-check-");
        try
        {
            var (code, output, error) = Check("--check-content", Path.Combine(dir.FullName, sub));

            Assert.Equal(1, code);
            Assert.Equal("", output);
            Assert.Contains(message, error);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_check_runs_alone()
    {
        // The option is refused for its company alone: no folder is given, and the message names
        // --frames, not the content.
        var (code, _, error) = Check("--check-content", "--frames", "5");

        Assert.Equal(1, code);
        Assert.StartsWith("error: --check-content checks the content and exits; it cannot be used with --frames.", error);
    }

    private static (int code, string output, string error) Check(params string[] args)
    {
        // Line ends are normalised, so the expected texts can use \n on every system.
        var (output, error) = (new StringWriter(), new StringWriter());
        var code = HostProgram.Run(args, output, error);
        return (code, output.ToString().ReplaceLineEndings("\n"), error.ToString().ReplaceLineEndings("\n"));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, which the planted paths and the check rely
            // on. File.Copy does not overwrite, so the target has to start out empty.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
