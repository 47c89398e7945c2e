using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Catchfire.Host.Window;

/// <summary>
/// Sends raylib's log into the game's log instead of the console: info lines to the file,
/// warnings and errors to the file and the console. Inside <see cref="Quietly"/> warnings and
/// errors stay in the file, for steps whose outcome the program reports in its own words (no
/// audio device, no display, a font that does not load).
/// </summary>
public static unsafe class RaylibLog
{
    // The callback is called from native code (also from raylib's audio thread), so its target is class-wide.
    private static readonly object gate = new();
    private static readonly List<(TraceLogLevel level, string message, bool quiet)> early = new();
    private static GameLog? target;
    private static int quiet;
    private static string? lastProblem;

    /// <summary>
    /// Routes raylib's log to the game's log; with null, keeps the lines until a log is attached
    /// (the window opens before the command line says where the log goes).
    /// </summary>
    public static void Attach(GameLog? log)
    {
        lock (gate)
        {
            target = log;
            if (log is not null)
            {
                foreach (var (level, message, wasQuiet) in early) Write(log, level, message, wasQuiet);
                early.Clear();
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Runs an action with raylib's warnings kept out of the console.</summary>
    public static T Quietly<T>(Func<T> action)
    {
        using (Quiet()) return action();
    }

    /// <summary>Keeps raylib's warnings out of the console until disposed.</summary>
    public static IDisposable Quiet()
    {
        Interlocked.Increment(ref quiet);
        return new QuietScope();
    }

    private sealed class QuietScope : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) Interlocked.Decrement(ref quiet);
        }
    }

    /// <summary>The last warning or error raylib gave, or null (what to tell the player when the window does not open).</summary>
    public static string? LastProblem
    {
        get { lock (gate) return lastProblem; }
    }

    private static void Write(GameLog log, TraceLogLevel level, string message, bool quietly)
    {
        switch (level)
        {
            case TraceLogLevel.Info: log.Info(message); break;
            case TraceLogLevel.Warning: if (quietly) log.Quiet("warning", message); else log.Warning(message); break;
            case TraceLogLevel.Error or TraceLogLevel.Fatal: if (quietly) log.Quiet("error", message); else log.Error(message); break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var quietNow = Volatile.Read(ref quiet) > 0;
            lock (gate)
            {
                if ((TraceLogLevel)level >= TraceLogLevel.Warning) lastProblem = message;
                if (target is { } log) Write(log, (TraceLogLevel)level, message, quietNow);
                else early.Add(((TraceLogLevel)level, message, quietNow));
            }
        }
        catch (Exception)
        {
            // An exception must not cross into native code; a lost log line is the lesser harm.
        }
    }
}
