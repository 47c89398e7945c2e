namespace Catchfire.Host;

/// <summary>
/// The program's log: every line goes to catchfire.log in the data folder (a fresh file each run);
/// warnings and errors also go to the console, one line each, and with verbose every line does
/// (the game's debug lines too). Safe to call from any thread (the audio thread logs too).
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "catchfire.log";

    private readonly object gate = new();
    private readonly TextWriter console;
    private readonly bool verbose;
    private StreamWriter? file;

    public GameLog(string? folder, TextWriter console, bool verbose = false)
    {
        this.console = console;
        this.verbose = verbose;
        if (folder is null) return;
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            file = new StreamWriter(Path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"warning: cannot write the log file {Path} ({e.Message}); logging to the console only");
            Path = null;
        }
    }

    /// <summary>The log file, or null when there is none.</summary>
    public string? Path { get; }

    public void Info(string message) => Write("info", message, toConsole: verbose);

    public void Warning(string message) => Write("warning", message, toConsole: true);

    public void Error(string message) => Write("error", message, toConsole: true);

    /// <summary>A warning or error that goes to the file only (the program tells the player in its own words).</summary>
    public void Quiet(string level, string message) => Write(level, message, toConsole: verbose);

    private void Write(string level, string message, bool toConsole)
    {
        lock (gate)
        {
            file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level}: {message}");
            if (toConsole) console.WriteLine($"{level}: {message}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
