using System.Text;
using System.Text.RegularExpressions;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>
/// The shipped content, broken in seeded random ways (cut short, lines lost or doubled, stray
/// bytes, values of the wrong kind, huge or non-finite numbers, deep nesting, alias chains): every
/// load ends in the content or a content error, soon and in little memory. It takes its turn with
/// the world tests, with nothing running beside it: the memory it counts is the process's, and
/// the time limit is a wall clock.
/// </summary>
[Collection(WorldCollection.Name)]
public partial class ContentFuzzTests
{
    // The test command's seeded few hundred; the long form takes its number and seed from
    // CATCHFIRE_FUZZ_CASES and CATCHFIRE_FUZZ_SEED (docs/quality.md).
    private static readonly int Seed = FromEnvironment("CATCHFIRE_FUZZ_SEED", 1224);
    private static readonly int Cases = FromEnvironment("CATCHFIRE_FUZZ_CASES", 300);
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);
    private const long AllocationLimit = 256L << 20;

    private sealed record Mutation(int file, string text, string description);

    private static int FromEnvironment(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    [Fact]
    public void Broken_content_loads_or_fails_with_content_errors_soon_and_in_little_memory()
    {
        var root = ContentPaths.Find();
        var files = Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories)
            .Select(f => (path: Path.GetRelativePath(root, f).Replace('\\', '/'), text: File.ReadAllText(f)))
            .OrderBy(f => f.path, StringComparer.Ordinal)
            .ToArray();
        var random = new Random(Seed);
        var failures = new List<string>();
        for (var i = 0; i < Cases; i++)
        {
            var m = Mutate(random, files);
            var texts = files.Select((f, k) => k == m.file ? (f.path, m.text) : f).ToArray();
            if (Fault(texts) is { } fault)
            {
                // The broken file is kept, so the case can be loaded again as it was.
                var kept = Path.Combine(Path.GetTempPath(), $"catchfire-fuzz-{Seed}-{i}.yaml");
                File.WriteAllText(kept, m.text);
                failures.Add($"case {i} (seed {Seed}): {files[m.file].path}: {m.description} (the file as broken: {kept})\n  {fault}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // What went wrong with a load, or null when it loaded or failed with content errors.
    private static string? Fault((string path, string text)[] texts)
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var load = Task.Run(() => ContentLoader.LoadTexts(texts));
        try
        {
            if (!load.Wait(TimeLimit)) return $"still loading after {TimeLimit.TotalSeconds} s";
        }
        catch (AggregateException e) when (e.InnerException is ContentException c)
        {
            // Each error names its file and line, so the broken place can be found.
            if (c.Errors.Count == 0) return "a content error without errors";
            if (c.Errors.FirstOrDefault(x => string.IsNullOrEmpty(x.File) || x.Line < 1 || string.IsNullOrWhiteSpace(x.Message)) is { } vague)
                return $"an error without its place: '{vague}'";
        }
        catch (AggregateException e)
        {
            return e.InnerException!.ToString();
        }
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        return bytes > AllocationLimit ? $"allocated {bytes >> 20} MiB" : null;
    }

    private static Mutation Mutate(Random random, (string path, string text)[] files)
    {
        var file = random.Next(files.Length);
        var text = files[file].text;
        var steps = new List<string>();
        // Mostly one change, so most cases get past the parser; some stack two or three.
        for (var n = random.Next(10) switch { < 6 => 1, < 9 => 2, _ => 3 }; n > 0; n--)
        {
            var (changed, what) = Kinds[random.Next(Kinds.Length)](random, text);
            text = changed;
            steps.Add(what);
        }
        return new Mutation(file, text, string.Join("; then ", steps));
    }

    private delegate (string text, string description) Kind(Random random, string text);

    private static readonly Kind[] Kinds =
    {
        Truncate, RemoveLines, DuplicateLines, InsertBytes, WrongType, HugeNumber, DeepNesting, AliasChain, AnchorReused, RepeatLine,
    };

    private static readonly string[] WrongValues =
        { "[1, 2]", "{ a: 1 }", "\"text\"", "true", "~", "-1", "abc", "[[]]", "\"@Nobody\"", "$nothing", "[a, [b, {c: d}]]", "\"#zz\"", "''" };

    private static readonly string[] HugeNumbers =
        { "1e309", "-1e309", ".nan", ".inf", "-.inf", "99999999999999999999999", "2147483648", "-2147483649", "4294967296", "3.5e38", "1e-320", "-0" };

    private static (string, string) Truncate(Random r, string t)
    {
        var at = r.Next(t.Length + 1);
        return (t[..at], $"cut at {Where(t, at)}");
    }

    private static (string, string) RemoveLines(Random r, string t)
    {
        var lines = t.Split('\n').ToList();
        var at = r.Next(lines.Count);
        var count = Math.Min(r.Next(1, 6), lines.Count - at);
        lines.RemoveRange(at, count);
        return (string.Join('\n', lines), $"remove lines {at + 1}-{at + count}");
    }

    private static (string, string) DuplicateLines(Random r, string t)
    {
        var lines = t.Split('\n').ToList();
        var at = r.Next(lines.Count);
        var count = Math.Min(r.Next(1, 6), lines.Count - at);
        lines.InsertRange(at + count, lines.GetRange(at, count));
        return (string.Join('\n', lines), $"repeat lines {at + 1}-{at + count}");
    }

    private static (string, string) InsertBytes(Random r, string t)
    {
        const string indicators = "{}[],:&*!|>'\"#-?%@` \t\n";
        var bytes = new StringBuilder();
        for (var n = r.Next(1, 9); n > 0; n--)
            bytes.Append(r.Next(3) switch
            {
                0 => indicators[r.Next(indicators.Length)],
                1 => (char)r.Next(0, 32),
                _ => (char)r.Next(0x80, 0x10000),
            });
        var at = r.Next(t.Length + 1);
        return (t.Insert(at, bytes.ToString()), $"insert \"{Escape(bytes.ToString())}\" at {Where(t, at)}");
    }

    private static (string, string) WrongType(Random r, string t) =>
        ReplaceValue(r, t, WrongValues[r.Next(WrongValues.Length)]);

    private static (string, string) HugeNumber(Random r, string t)
    {
        var numbers = NumberPattern().Matches(t);
        if (numbers.Count == 0) return ReplaceValue(r, t, "1e309");
        var m = numbers[r.Next(numbers.Count)];
        var by = HugeNumbers[r.Next(HugeNumbers.Length)];
        return (t[..m.Index] + by + t[(m.Index + m.Length)..], $"replace the number {m.Value} at {Where(t, m.Index)} by {by}");
    }

    private static (string, string) DeepNesting(Random r, string t)
    {
        var depth = new[] { 50, 99, 100, 101, 1000, 20000 }[r.Next(6)];
        var value = r.Next(2) == 0
            ? new string('[', depth) + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{a: ", depth)) + "1" + new string('}', depth);
        return ReplaceValue(r, t, value, $"{(value[0] == '[' ? "lists" : "mappings")} {depth} deep");
    }

    private static (string, string) AliasChain(Random r, string t)
    {
        // Each level a list of ten aliases of the one before.
        var levels = r.Next(1, 10);
        var chain = new StringBuilder("[&z0 [x, x, x, x, x, x, x, x, x, x]");
        for (var i = 1; i <= levels; i++)
            chain.Append($", &z{i} [{string.Join(", ", Enumerable.Repeat($"*z{i - 1}", 10))}]");
        return ReplaceValue(r, t, chain.Append(']').ToString(), $"an alias chain {levels} levels deep ([&z0 [x, ...], &z1 [*z0, ...], ...], ten items a level)");
    }

    private static (string, string) AnchorReused(Random r, string t)
    {
        // An anchor on one value and its alias in place of a later (or the same, or an earlier) one.
        var values = ValuePattern().Matches(t);
        if (values.Count == 0) return Truncate(r, t);
        var a = values[r.Next(values.Count)];
        var b = values[r.Next(values.Count)];
        var text = new StringBuilder(t);
        if (b.Index > a.Index) text.Remove(b.Groups[1].Index, b.Groups[1].Length).Insert(b.Groups[1].Index, "*q");
        text.Insert(a.Groups[1].Index, "&q ");
        if (b.Index <= a.Index) text.Remove(b.Groups[1].Index, b.Groups[1].Length).Insert(b.Groups[1].Index, "*q");
        return (text.ToString(), $"anchor &q on the value at {Where(t, a.Groups[1].Index)}, alias *q in place of the value at {Where(t, b.Groups[1].Index)}");
    }

    private static (string, string) RepeatLine(Random r, string t)
    {
        var lines = t.Split('\n');
        var at = r.Next(lines.Length);
        var times = new[] { 10, 100, 1000, 5000 }[r.Next(4)];
        var indent = lines[at].Length - lines[at].TrimStart().Length;
        lines[at] = lines[at][..indent] + string.Concat(Enumerable.Repeat(lines[at][indent..], times));
        return (string.Join('\n', lines), $"line {at + 1} written {times} times over on itself");
    }

    // Replaces the value of a random "key: value" with the given text.
    private static (string, string) ReplaceValue(Random r, string t, string by, string? label = null)
    {
        label ??= Shorten(by);
        var values = ValuePattern().Matches(t);
        if (values.Count == 0) return (t + "\nz: " + by, $"append z: {label}");
        var v = values[r.Next(values.Count)].Groups[1];
        return (t[..v.Index] + by + t[(v.Index + v.Length)..], $"replace {Shorten(v.Value)} at {Where(t, v.Index)} by {label}");
    }

    // "line:column" of a place in a text, as errors give it.
    private static string Where(string t, int at)
    {
        var lineStart = at == 0 ? 0 : t.LastIndexOf('\n', at - 1) + 1;
        return $"{1 + t.AsSpan(0, at).Count('\n')}:{at - lineStart + 1}";
    }

    private static string Shorten(string s) => '"' + Escape(s.Length > 60 ? s[..60] + "…" : s) + '"';

    private static string Escape(string s) =>
        string.Concat(s.Select(c => c is < ' ' or > '~' ? $"\\u{(int)c:x4}" : c == '"' ? "\\\"" : c.ToString()));

    [GeneratedRegex(@"-?\b\d+(\.\d+)?\b")]
    private static partial Regex NumberPattern();

    // A quoted or plain value after "key: ", up to a comma, a closing bracket or the end of the line.
    [GeneratedRegex(@"[\w\]]: (""[^""\n]*""|[^\s,\[\]\{\}#""'|>][^,\}\]\n#]*)")]
    private static partial Regex ValuePattern();
}
