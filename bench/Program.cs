using Catchfire.Bench;

// Benchmarks print figures; they never fail a build (the physics one exits 1 when its
// contenders disagree on what they computed). Pick one by name, or run them all.
var which = args.Length > 0 ? args[0] : "all";
var benches = new Dictionary<string, Func<int>>
{
    ["core"] = () => { CoreBench.Run(); return 0; },
    ["animation"] = () => { AnimationBench.Run(); return 0; },
    ["physics"] = PhysicsBench.Run,
    ["game"] = GameFrameBench.Run,
    ["render"] = () => RenderBench.Run(args.Length > 1 ? args[1..] : []),
    ["startup"] = () => { StartupBench.Run(); return 0; },
    ["store"] = () => { StoreBench.Run(); return 0; },
    ["stagedraw"] = () => StageDrawBench.Run(args.Length > 1 ? args[1..] : []),
    ["play"] = () => PlayBench.Run(quick: args.Contains("--quick")),
};
if (which == "all")
{
    var status = 0;
    foreach (var b in benches.Values) status |= b();
    return status;
}
if (benches.TryGetValue(which, out var run)) return run();
Console.Error.WriteLine($"unknown benchmark '{which}' (one of: all, {string.Join(", ", benches.Keys)})");
return 2;
