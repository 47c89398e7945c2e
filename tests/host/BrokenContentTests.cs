/*
 * Runs the built program headless on a temporary scene file with broken YAML and checks the exit
 * code and the exact error text.
 */
namespace Catchfire.Tests.Host;

/// <summary>The desktop program given broken content: one line per error, no stack trace, exit code 1.</summary>
public class BrokenContentTests
{
    [Fact]
    public void A_scene_file_the_yaml_reader_cannot_read_is_reported_at_its_line_and_column()
    {
        var scene = Path.Combine(Path.GetTempPath(), $"catchfire-broken-{Guid.NewGuid():N}.yaml");
        // The '{' on the third line is never closed, so the error falls on the unindented 'other'
        // of the fourth line, hence the expected 4:1.
        File.WriteAllText(scene, "scene:\n  - name: A\n    components: { a: 1\nother: 2\n");
        try
        {
            var run = DesktopProgram.RunHeadless("--headless", "--frames", "1", "--scene", scene);

            Assert.Equal(1, run.exitCode);
            Assert.Equal(
                $"error: Content has 1 error:\n{scene}:4:1: YAML syntax error: this line is inside an open '[' or '{{' but indented less than the block it belongs to (is a bracket not closed?)\n",
                run.error.Replace("\r\n", "\n"));
        }
        finally
        {
            File.Delete(scene);
        }
    }
}
