namespace Catchfire.Bench;

/// <summary>
/// The same bullet arena three ways: the floor (arrays only), Aether.Physics2D and our engine.
/// Prints the median step time of each, the ratios, our bytes allocated per step, and whether
/// the three counted the same bullet–player overlaps (within 1%) over the same steps.
/// </summary>
public static class PhysicsBench
{
    public static int Run()
    {
        var ok = true;
        Console.WriteLine($"{"N",6} {"floor µs",10} {"Aether µs",11} {"ours µs",9} {"ours/Aether",12} {"ours/floor",11} {"ours B/step",12}   overlaps floor / Aether / ours");
        foreach (var n in new[] { 500, 2000, 10000 })
        {
            var arena = new PhysicsArena(n);
            // Warm the code on throwaway copies for a while (the JIT optimises hot code only after
            // some time), so the measured runs can all take the same number of steps.
            WarmUp(new FloorArena(arena).Step);
            WarmUp(new AetherArena(arena).Step);
            WarmUp(new OurArena(arena).Step);
            // Every contender runs the same number of steps, so the overlap counts compare.
            var batch = n switch { <= 500 => 50, <= 2000 => 20, _ => 5 };
            var floor = new FloorArena(arena);
            var aether = new AetherArena(arena);
            var ours = new OurArena(arena);
            var f = Measure.Run("floor", floor.Step, batch);
            var a = Measure.Run("Aether", aether.Step, batch);
            var o = Measure.Run("ours", ours.Step, batch);
            var agree = Near(floor.Overlaps, aether.Overlaps) && Near(floor.Overlaps, ours.Overlaps);
            ok &= agree;
            Console.WriteLine($"{n,6} {f.medianMicros,10:F1} {a.medianMicros,11:F1} {o.medianMicros,9:F1} {o.medianMicros / a.medianMicros,12:F3} {o.medianMicros / f.medianMicros,11:F2} {o.bytesPerOp,12:F1}   {floor.Overlaps} / {aether.Overlaps} / {ours.Overlaps}{(agree ? "" : "  DIFFER by more than 1%")}");
        }
        return ok ? 0 : 1;
    }

    private static void WarmUp(Action step)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 50 || sw.ElapsedMilliseconds < 600; i++) step();
    }

    private static bool Near(long x, long y) => Math.Abs(x - y) <= 0.01 * Math.Max(x, y);
}
