using System.Diagnostics;
using Catchfire.Platform.Prefs;
using Catchfire.Tests.Host;
using Microsoft.Data.Sqlite;

namespace Catchfire.Tests.Platform;

/// <summary>
/// A program saving through the preference file is killed outright (SIGKILL: no cleanup, no
/// flush on the way out) at random moments, again and again. Every time, the file opens, passes
/// SQLite's full integrity check, and holds the last value whose save had returned, or the one
/// after it (saved, killed before it could say so), with the other key of the same save beside it.
/// </summary>
public class PreferenceCrashTests
{
    private const int Lanes = 6, KillsPerLane = 9; // 54 kills, six programs at a time

    private static string Writer
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var dll = Path.Combine(DesktopProgram.SourceRoot, "tests", "prefswriter", "bin", here.Parent!.Name, here.Name, "Catchfire.PrefsWriter.dll");
            return File.Exists(dll) ? dll : throw new FileNotFoundException($"the crash test's writer is not built: {dll}", dll);
        }
    }

    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_a_sound_file_with_the_last_value_it_reported()
    {
        var root = Path.Combine(Path.GetTempPath(), $"catchfire-crash-{Guid.NewGuid():N}");
        try
        {
            var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillRepeatedly(Path.Combine(root, $"lane{lane}"), new Random(lane)))).ToArray();
            var reached = await Task.WhenAll(lanes);
            // Each lane's counter only grows, by at least one per round.
            Assert.All(reached, n => Assert.True(n >= KillsPerLane, $"a lane reached only {n}"));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Starts the writer in the folder, kills it after a random moment, checks the file; returns the counter reached.</summary>
    private static int KillRepeatedly(string folder, Random random)
    {
        Directory.CreateDirectory(folder);
        var stored = 0;
        for (var round = 0; round < KillsPerLane; round++)
        {
            var reported = RunAndKill(folder, TimeSpan.FromMilliseconds(random.Next(0, 30)));
            Assert.True(reported > stored, $"round {round}: the writer reported {reported} after {stored} was stored");

            Assert.Equal("ok", Scalar(folder, "PRAGMA integrity_check"));
            using var store = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName));
            Assert.Null(store.LoadProblem);
            stored = store.GetInt("counter", -1);
            Assert.InRange(stored, reported, reported + 1);
            Assert.Equal(stored * 0.5f, store.GetFloat("money", -1)); // both keys of a save, or neither
        }
        return stored;
    }

    /// <summary>Runs the writer until it has reported a save, waits the moment, kills it; the last value it reported.</summary>
    private static int RunAndKill(string folder, TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet", new[] { Writer, folder })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var writer = Process.Start(start)!;
        var last = 0;
        var first = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null || !int.TryParse(e.Data, out var n)) return;
            Volatile.Write(ref last, n);
            first.Set();
        };
        writer.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        writer.BeginOutputReadLine();
        writer.BeginErrorReadLine();
        if (!first.Wait(TimeSpan.FromSeconds(60)) || writer.HasExited)
        {
            writer.Kill();
            writer.WaitForExit();
            throw new Xunit.Sdk.XunitException($"the writer saved nothing: exit {(writer.HasExited ? writer.ExitCode : -1)}\n{errors}");
        }
        Thread.Sleep(after);
        writer.Kill(); // SIGKILL
        writer.WaitForExit(); // and every line it wrote has been read
        lock (errors) Assert.True(errors.Length == 0, errors.ToString());
        return Volatile.Read(ref last);
    }

    private static object? Scalar(string folder, string sql)
    {
        var path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWrite }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}
