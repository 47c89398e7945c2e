using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Catchfire.Tests.Host;

/// <summary>
/// The built desktop program (host/bin/&lt;configuration&gt;/net10.0), started as a process the way a
/// player starts it. Window runs go through xvfb-run when there is no display of our own.
/// </summary>
public static class DesktopProgram
{
    public record Result(int exitCode, string output, string error);

    /// <summary>Why window runs cannot happen here, or null when they can.</summary>
    public static string? NoWindowReason { get; } = FindNoWindowReason();

    private static readonly bool OwnDisplay =
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    // The tests run from tests/bin/<configuration>/net10.0/.
    private static readonly DirectoryInfo Here = new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));

    /// <summary>The repository's folder.</summary>
    public static string SourceRoot { get; } = Here.Parent!.Parent!.Parent!.Parent!.FullName;

    /// <summary>The program's entry assembly, built before the tests (the test project depends on it).</summary>
    public static string Dll
    {
        get
        {
            var dll = Path.Combine(SourceRoot, "host", "bin", Here.Parent!.Name, Here.Name, "Catchfire.Host.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException($"the desktop program is not built: {dll}", dll);
            return dll;
        }
    }

    /// <summary>Runs the program without a window (no display is offered to it).</summary>
    public static Result RunHeadless(params string[] args) => Run(args, window: false);

    /// <summary>The same, with these environment variables set for it.</summary>
    public static Result RunHeadless(IReadOnlyDictionary<string, string> environment, params string[] args) => Run(args, window: false, environment);

    /// <summary>Runs the program with a display (this one, or a virtual one from xvfb-run); window runs take turns.</summary>
    public static Result RunInWindow(params string[] args)
    {
        // xvfb-run -a looks for a free display number; two started at once can take the same one.
        lock (WindowTurn) return Run(args, window: true);
    }

    private static readonly object WindowTurn = new();

    /// <summary>Runs the program without a window and with its standard output closed (through sh); the result's output is empty.</summary>
    public static Result RunWithOutputClosed(params string[] args) => Run(args, window: false, closeOutput: true);

    /// <summary>Starts the program with a display and leaves it running, to be signalled and waited for.</summary>
    public static Running StartInWindow(params string[] args) => Start(args, window: true);

    /// <summary>Starts the program on the given X display (a <see cref="VirtualDisplay"/>) and leaves it running.</summary>
    public static Running StartOnDisplay(string display, params string[] args) =>
        Start(args, window: false, new Dictionary<string, string> { ["DISPLAY"] = display });

    private static Result Run(string[] args, bool window, IReadOnlyDictionary<string, string>? environment = null, bool closeOutput = false)
    {
        using var running = Start(args, window, environment, closeOutput);
        return running.WaitForExit();
    }

    private static Running Start(string[] args, bool window, IReadOnlyDictionary<string, string>? environment = null, bool closeOutput = false)
    {
        var xvfb = window && !OwnDisplay;
        // Our own authority file: left to itself, xvfb-run makes a folder for one and, when it
        // cannot remove that folder afterwards, exits 5 in place of the program's own status.
        var authFile = xvfb ? Path.Combine(Path.GetTempPath(), $"catchfire-xauth-{Guid.NewGuid():N}") : null;
        var start = xvfb
            ? new ProcessStartInfo("xvfb-run", new[] { "-a", "-f", authFile!, "-s", "-screen 0 1920x1080x24", "dotnet", Dll }.Concat(args))
            : closeOutput
                ? new ProcessStartInfo("sh", new[] { "-c", "exec \"$@\" >&-", "sh", "dotnet", Dll }.Concat(args))
                : new ProcessStartInfo("dotnet", new[] { Dll }.Concat(args));
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        if (!window)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        return new Running(Process.Start(start)!, xvfb, string.Join(' ', args), authFile);
    }

    /// <summary>A run of the program that has not been waited for yet.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly bool xvfb;
        private readonly string args;
        private readonly StringBuilder output = new();
        private readonly StringBuilder error = new();
        private readonly string? authFile;

        internal Running(Process process, bool xvfb, string args, string? authFile)
        {
            this.process = process;
            this.xvfb = xvfb;
            this.args = args;
            this.authFile = authFile;
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Waits (at most a minute) until the condition holds while the program runs.</summary>
        public void WaitUntil(Func<bool> condition, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (process.HasExited) throw new Xunit.Sdk.XunitException($"Catchfire.Host {args} ended before {what}:\n{output}\n{error}");
                if (clock.Elapsed > TimeSpan.FromMinutes(1)) throw new TimeoutException($"Catchfire.Host {args}: no {what} in a minute");
                Thread.Sleep(50);
            }
        }

        /// <summary>Sends a POSIX signal to the program itself (not to the xvfb-run around it).</summary>
        public void Signal(int signal)
        {
            var pid = ProgramPid();
            if (kill(pid, signal) != 0) throw new InvalidOperationException($"kill({pid}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
        }

        private int ProgramPid()
        {
            if (!xvfb) return process.Id;
            // xvfb-run runs the program as its own child, next to the X server.
            foreach (var dir in Directory.GetDirectories("/proc"))
            {
                if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
                try
                {
                    var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                    var parent = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1]);
                    if (parent == process.Id && File.ReadAllText(Path.Combine(dir, "cmdline")).Contains("Catchfire.Host.dll")) return pid;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // a process that ended while the list was read
                }
            }
            throw new InvalidOperationException($"no Catchfire.Host process under xvfb-run {process.Id}");
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);

        /// <summary>Waits (at most two minutes) for the program to end.</summary>
        public Result WaitForExit()
        {
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"Catchfire.Host {args} did not finish in two minutes:\n{output}\n{error}");
            }
            process.WaitForExit();
            lock (output) lock (error) return new Result(process.ExitCode, output.ToString(), error.ToString());
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
            if (authFile is not null) File.Delete(authFile);
        }
    }

    private static string? FindNoWindowReason()
    {
        if (OwnDisplay) return null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        var xvfb = path.Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xvfb-run")));
        return xvfb ? null : "no display and no xvfb-run (install xvfb and xauth: scripts/test.sh does when it runs as root)";
    }
}
