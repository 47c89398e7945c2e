using System.Diagnostics;

namespace Catchfire.Bench;

/// <summary>
/// Time from launching a built program to its first drawn frame: the game (with
/// --exit-after-first-frame) against a bare Raylib-cs program that opens a window and draws one
/// frame (bench/barewindow). Both are built in Release first, then launched in turns, so the
/// machine's noise falls on both alike; each program says "first frame drawn" on its output, and
/// the clock stops when that line arrives. Measured twice: on the machine as it is, and with
/// every core kept busy by a spinning thread of this process (one per logical processor), where
/// loading on other cores has nothing to run on. Needs a display (run under xvfb-run -a).
/// </summary>
public static class StartupBench
{
    private const string Marker = "first frame drawn";

    public static void Run(int runs = 31, int warmup = 3)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: needs a display; run it as: xvfb-run -a dotnet run -c Release --project bench -- startup");
            return;
        }
        var root = FindRoot();
        var host = Build(root, "host/Catchfire.Host.csproj", "host/bin/Release/net10.0", "Catchfire.Host");
        var bare = Build(root, "bench/barewindow/BareWindow.csproj", "bench/barewindow/bin/Release/net10.0", "BareWindow");
        var data = Path.Combine(Path.GetTempPath(), $"catchfire-startup-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            Pairs("the machine as it is:", host, bare, data, runs, warmup, target: 1.3);
            using (new Spinners(Environment.ProcessorCount))
                Pairs($"every core busy ({Environment.ProcessorCount} spinning threads):", host, bare, data, runs, warmup, target: 1.5);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Pairs(string mode, string host, string bare, string data, int runs, int warmup, double target)
    {
        var hostTimes = new List<double>();
        var bareTimes = new List<double>();
        for (var i = 0; i < warmup + runs; i++)
        {
            var b = TimeToFirstFrame(bare, "");
            var h = TimeToFirstFrame(host, $"--exit-after-first-frame --data-dir \"{data}\"");
            if (i < warmup) continue;
            bareTimes.Add(b);
            hostTimes.Add(h);
        }
        var hm = Median(hostTimes);
        var bm = Median(bareTimes);
        Console.WriteLine(mode);
        Console.WriteLine($"  {"bare Raylib-cs window, launch to first frame",-48} {bm,8:F0} ms (median of {runs})");
        Console.WriteLine($"  {"Catchfire, launch to first frame",-48} {hm,8:F0} ms (median of {runs})");
        Console.WriteLine($"  {$"ratio (target at most {target})",-48} {hm / bm,8:F2}");
    }

    /// <summary>Threads that keep every core busy until disposed, as other programs on a loaded machine do.</summary>
    private sealed class Spinners : IDisposable
    {
        private readonly Thread[] threads;
        private volatile bool stop;

        public Spinners(int count)
        {
            threads = new Thread[count];
            for (var i = 0; i < count; i++)
            {
                threads[i] = new Thread(Spin) { IsBackground = true, Name = $"spinner {i}" };
                threads[i].Start();
            }
        }

        private void Spin()
        {
            var x = 1UL;
            while (!stop) x = x * 6364136223846793005UL + 1442695040888963407UL;
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            stop = true;
            foreach (var t in threads) t.Join();
        }
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Catchfire.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("Run the benchmark from inside the repository (no Catchfire.sln above the working folder).");
    }

    private static string Build(string root, string project, string output, string name)
    {
        using var p = Process.Start(new ProcessStartInfo("dotnet", $"build \"{Path.Combine(root, project)}\" -c Release -nologo -v quiet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"building {project} failed:\n{log}");
        var exe = Path.Combine(root, output, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (!File.Exists(exe)) throw new FileNotFoundException($"{exe} was not built", exe);
        return exe;
    }

    private static double TimeToFirstFrame(string exe, string arguments)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(new ProcessStartInfo(exe, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double? at = null;
        for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
        {
            if (line.Contains(Marker)) { at = sw.Elapsed.TotalMilliseconds; break; }
        }
        if (!p.WaitForExit(20_000)) p.Kill(entireProcessTree: true);
        return at ?? throw new InvalidOperationException($"{Path.GetFileName(exe)} ended without drawing a frame (exit code {p.ExitCode}).");
    }
}
