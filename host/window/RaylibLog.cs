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
    private static GameLog? target;
    private static int quiet;

    public static void Attach(GameLog log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Runs an action with raylib's warnings kept out of the console.</summary>
    public static T Quietly<T>(Func<T> action)
    {
        Interlocked.Increment(ref quiet);
        try { return action(); }
        finally { Interlocked.Decrement(ref quiet); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = target;
            if (log is null) return;
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var quietNow = Volatile.Read(ref quiet) > 0;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Info: log.Info(message); break;
                case TraceLogLevel.Warning: if (quietNow) log.Quiet("warning", message); else log.Warning(message); break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal: if (quietNow) log.Quiet("error", message); else log.Error(message); break;
            }
        }
        catch (Exception)
        {
            // An exception must not cross into native code; a lost log line is the lesser harm.
        }
    }
}
