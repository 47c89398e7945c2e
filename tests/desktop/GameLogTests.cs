/*
 * Writes one line of each level to a GameLog and compares the console with the file. Only the
 * console depends on verbose; the file gets all three lines either way.
 */
using Catchfire.Host;

namespace Catchfire.Tests.Desktop;

public class GameLogTests
{
    [Theory]
    [InlineData(false, "warning: no font\nerror: cannot save\n")]
    [InlineData(true, "info: game: addedBullet\nwarning: no font\nerror: cannot save\n")]
    public void Debug_lines_go_to_the_file_and_to_the_console_only_when_verbose(bool verbose, string console)
    {
        var dir = Directory.CreateTempSubdirectory("catchfire-log-").FullName;
        try
        {
            var terminal = new StringWriter();
            // The block closes the log before its file is read back and the folder deleted.
            using (var log = new GameLog(dir, terminal, verbose))
            {
                log.Info("game: addedBullet");
                log.Warning("no font");
                log.Error("cannot save");
            }
            Assert.Equal(console, terminal.ToString().ReplaceLineEndings("\n"));
            var file = File.ReadAllLines(Path.Combine(dir, GameLog.FileName));
            // Each line in the file starts with a prefix that changes from run to run, so the text
            // up to the first space is cut off before comparing.
            Assert.Equal(new[] { "info: game: addedBullet", "warning: no font", "error: cannot save" }, file.Select(l => l[(l.IndexOf(' ') + 1)..]));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
