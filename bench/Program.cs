using Catchfire.Bench;

// Benchmarks print figures; they never fail a build. Pick one by name, or run them all.
var which = args.Length > 0 ? args[0] : "all";
var benches = new Dictionary<string, Action>
{
    ["core"] = CoreBench.Run,
    ["animation"] = AnimationBench.Run,
};
if (which == "all") foreach (var b in benches.Values) b();
else if (benches.TryGetValue(which, out var run)) run();
else
{
    Console.Error.WriteLine($"unknown benchmark '{which}' (one of: all, {string.Join(", ", benches.Keys)})");
    return 2;
}
return 0;
