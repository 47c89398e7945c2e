using System.Diagnostics;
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

    /// <summary>Runs the program with a display (this one, or a virtual one from xvfb-run); window runs take turns.</summary>
    public static Result RunInWindow(params string[] args)
    {
        // xvfb-run -a looks for a free display number; two started at once can take the same one.
        lock (WindowTurn) return Run(args, window: true);
    }

    private static readonly object WindowTurn = new();

    private static Result Run(string[] args, bool window)
    {
        var start = window && !OwnDisplay
            ? new ProcessStartInfo("xvfb-run", new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", Dll }.Concat(args))
            : new ProcessStartInfo("dotnet", new[] { Dll }.Concat(args));
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        if (!window)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(start)!;
        var output = new StringBuilder();
        var error = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Catchfire.Host {string.Join(' ', args)} did not finish in two minutes:\n{output}\n{error}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), error.ToString());
    }

    private static string? FindNoWindowReason()
    {
        if (OwnDisplay) return null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        var xvfb = path.Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xvfb-run")));
        return xvfb ? null : "no display and no xvfb-run (install xvfb and xauth: scripts/test.sh does when it runs as root)";
    }
}
