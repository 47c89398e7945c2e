namespace Catchfire.Bench;

/// <summary>
/// The same bullet arena three ways: the floor (arrays only), Aether.Physics2D and our engine
/// (and ours again with behaviour-steered bullets, beside). They are timed in turns, a batch of
/// each per round. Prints the median step time of each, the ratios, our bytes allocated per step,
/// and whether all counted the same bullet–player overlaps (within 1%) over the same steps.
/// </summary>
public static class PhysicsBench
{
    private const int OpeningSteps = 200;

    public static int Run()
    {
        var ok = true;
        Console.WriteLine($"{"N",6} {"floor µs",10} {"Aether µs",11} {"ours µs",9} {"ours/Aether",12} {"ours/floor",11} {"ours B/step",12} {"steered µs",11} {"÷ floor",8}   overlaps floor / Aether / ours / steered");
        foreach (var n in new[] { 500, 2000, 10000 })
        {
            var arena = new PhysicsArena(n);
            var timed = Measure.Interleaved([
                Measure.Prepare("floor", () => new FloorArena(arena).Step, OpeningSteps),
                Measure.Prepare("Aether", () => new AetherArena(arena).Step, OpeningSteps),
                Measure.Prepare("ours", () => new OurArena(arena).Step, OpeningSteps),
                Measure.Prepare("steered", () => new OurArena(arena, bounceByBehaviour: true).Step, OpeningSteps),
            ]);
            var (f, a, o, st) = (timed[0], timed[1], timed[2], timed[3]);

            // The check runs apart from the timing, on fresh copies, so every contender takes
            // exactly the same steps from the same start.
            var steps = n switch { <= 500 => 1750, <= 2000 => 820, _ => 355 };
            var floor = new FloorArena(arena);
            var aether = new AetherArena(arena);
            var ours = new OurArena(arena);
            var steered = new OurArena(arena, bounceByBehaviour: true);
            for (var i = 0; i < steps; i++)
            {
                floor.Step();
                aether.Step();
                ours.Step();
                steered.Step();
            }
            var agree = Near(floor.Overlaps, aether.Overlaps) && Near(floor.Overlaps, ours.Overlaps) && Near(floor.Overlaps, steered.Overlaps);
            ok &= agree;
            Console.WriteLine($"{n,6} {f.medianMicros,10:F1} {a.medianMicros,11:F1} {o.medianMicros,9:F1} {o.medianMicros / a.medianMicros,12:F3} {o.medianMicros / f.medianMicros,11:F2} {o.bytesPerOp,12:F1} {st.medianMicros,11:F1} {st.medianMicros / f.medianMicros,8:F2}   {floor.Overlaps} / {aether.Overlaps} / {ours.Overlaps} / {steered.Overlaps}{(agree ? "" : "  DIFFER by more than 1%")}");
        }
        return ok ? 0 : 1;
    }

    private static bool Near(long x, long y) => Math.Abs(x - y) <= 0.01 * Math.Max(x, y);
}
