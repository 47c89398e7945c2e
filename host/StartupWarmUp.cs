namespace Catchfire.Host;

/// <summary>
/// Readies, on a thread of its own as the program begins, what the load first reaches for: file
/// reading, folder listing and parallel loops. The window opening beside the load soon loads the
/// graphics driver's libraries (tens of megabytes under a software renderer), and while a library
/// loads, no other thread can look up a native function or start a thread; a load that reached
/// for them then first waited up to 20 ms.
/// </summary>
internal static class StartupWarmUp
{
    public static void Start() => new Thread(Run) { IsBackground = true, Name = "warm-up" }.Start();

    private static void Run()
    {
        // As the content loader reads and lists its files.
        using (var reader = new StreamReader(Path.Combine(AppContext.BaseDirectory, "Catchfire.Host.runtimeconfig.json"), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
        {
            _ = reader.BaseStream.Length;
            reader.ReadToEnd();
        }
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.json", SearchOption.TopDirectoryOnly))
            _ = Path.GetRelativePath(AppContext.BaseDirectory, file);
        var sum = 0;
        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 3 }, i => Interlocked.Add(ref sum, i));
    }
}
