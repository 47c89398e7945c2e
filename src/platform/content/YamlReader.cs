using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Catchfire.Platform.Content;

/// <summary>
/// Reads YAML into <see cref="YNode"/> trees that remember where every node came from. A syntax
/// error stops that file (one error, with its position); duplicate keys are reported and the
/// first one is kept. Anchors and aliases are supported; merge keys are not. A file may nest
/// lists and mappings at most <see cref="MaxDepth"/> deep and hold at most <see cref="MaxNodes"/>
/// nodes, an alias counting as every node it repeats; past either the file stops with one error.
/// </summary>
public static class YamlReader
{
    /// <summary>How deep lists and mappings may nest, counting what aliases bring in (the root is level 1).</summary>
    public const int MaxDepth = 100;

    /// <summary>How many nodes (keys, values, list items) a file may hold, an alias counting as the nodes it repeats.</summary>
    public const int MaxNodes = 100_000;

    /// <summary>The file's root node, or null for an empty file or one that stopped on an error (the error is in <paramref name="errors"/>).</summary>
    public static YNode? Parse(string text, string file, ContentErrors errors)
    {
        var scanner = new Scanner(new StringReader(text));
        var reader = new Reader(new GuardedParser(scanner), file, errors);
        var parser = reader.Parser;
        try
        {
            parser.Consume<StreamStart>();
            if (parser.TryConsume<StreamEnd>(out _)) return null;
            parser.Consume<DocumentStart>();
            if (parser.Accept<DocumentEnd>(out _)) return null;
            var root = reader.ReadNode(1).node;
            parser.Consume<DocumentEnd>();
            if (!parser.Accept<StreamEnd>(out _))
            {
                var next = parser.Current!;
                errors.Add(file, (int)next.Start.Line, (int)next.Start.Column, "expected one YAML document per file, found a second one");
            }
            return root;
        }
        catch (LimitException e)
        {
            errors.Add(file, (int)e.Start.Line, (int)e.Start.Column, e.Message);
            return null;
        }
        catch (YamlException e)
        {
            errors.Add(file, (int)e.Start.Line, (int)e.Start.Column, "YAML syntax error: " + Clean(e.Message));
            return null;
        }
    }

    private static string Clean(string message)
    {
        // YamlDotNet prefixes "(Line: a, Col: b, Idx: c) - (Line: ...): "; the position is ours to print.
        var i = message.LastIndexOf("): ", StringComparison.Ordinal);
        return i >= 0 ? message[(i + 3)..] : message;
    }

    /// <summary>A file that goes past <see cref="MaxDepth"/> or <see cref="MaxNodes"/>: not a syntax error, but it stops the file as one does.</summary>
    private sealed class LimitException(Mark at, string message) : YamlException(at, at, message)
    {
        // YamlException puts the position in front of the message; ours is printed apart.
        public override string Message { get; } = message;
    }

    /// <summary>
    /// The parser, with its own faults turned into syntax errors at the scanner's position: on
    /// some broken input (a line inside an unclosed '[' or '{' indented less than its block) the
    /// scanner throws a bare InvalidOperationException instead of a YamlException.
    /// </summary>
    private sealed class GuardedParser(Scanner scanner) : IParser
    {
        private readonly Parser parser = new(scanner);

        public ParsingEvent? Current => parser.Current;

        public bool MoveNext()
        {
            try
            {
                return parser.MoveNext();
            }
            catch (Exception e) when (e is not (YamlException or OutOfMemoryException))
            {
                var at = scanner.CurrentPosition;
                var why = e is InvalidOperationException
                    ? "this line is inside an open '[' or '{' but indented less than the block it belongs to (is a bracket not closed?)"
                    : $"the YAML reader stopped here ({e.Message})";
                throw new YamlException(at, at, why, e);
            }
        }
    }

    private sealed class Reader(IParser parser, string file, ContentErrors errors)
    {
        // An anchored node and what it holds: its node count and its height (levels of nesting,
        // a scalar being 1); the height stays 0 while the node is still being read.
        private sealed class Anchored(YNode node)
        {
            public readonly YNode Node = node;
            public int Size;
            public int Height;
        }

        private readonly Dictionary<string, Anchored> anchors = new();
        private int nodes;

        public IParser Parser => parser;

        // Reads the node at the parser's event, at nesting level `depth`; returns it with its height.
        public (YNode node, int height) ReadNode(int depth)
        {
            var ev = parser.Current ?? throw new YamlException("unexpected end of file");
            int line = (int)ev.Start.Line, col = (int)ev.Start.Column;
            switch (ev)
            {
                case AnchorAlias alias:
                {
                    parser.MoveNext();
                    if (!anchors.TryGetValue(alias.Value.Value, out var target))
                    {
                        errors.Add(file, line, col, $"alias '*{alias.Value.Value}' refers to no anchor defined before it");
                        return (Empty(line, col), 1);
                    }
                    if (target.Height == 0)
                    {
                        errors.Add(file, line, col, $"alias '*{alias.Value.Value}' is inside the node it names; a node cannot hold itself");
                        return (Empty(line, col), 1);
                    }
                    if (depth + target.Height - 1 > MaxDepth)
                        throw new LimitException(ev.Start, $"alias '*{alias.Value.Value}' nests lists and mappings more than {MaxDepth} levels deep");
                    Count(target.Size, ev);
                    return (target.Node, target.Height);
                }
                case Scalar s:
                {
                    parser.MoveNext();
                    Count(1, ev);
                    var node = new YScalar
                    {
                        File = file, Line = line, Column = col, Value = s.Value,
                        Quoted = s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted or ScalarStyle.Literal or ScalarStyle.Folded,
                        Block = s.Style is ScalarStyle.Literal or ScalarStyle.Folded,
                    };
                    if (Remember(s, node) is { } anchored) { anchored.Size = 1; anchored.Height = 1; }
                    return (node, 1);
                }
                case SequenceStart ss:
                {
                    Enter(depth, ev);
                    parser.MoveNext();
                    var before = nodes;
                    Count(1, ev);
                    var node = new YSeq { File = file, Line = line, Column = col };
                    var anchored = Remember(ss, node);
                    var height = 1;
                    while (!parser.TryConsume<SequenceEnd>(out _))
                    {
                        var (item, h) = ReadNode(depth + 1);
                        node.Items.Add(item);
                        height = Math.Max(height, h + 1);
                    }
                    Complete(anchored, nodes - before, height);
                    return (node, height);
                }
                case MappingStart ms:
                {
                    Enter(depth, ev);
                    parser.MoveNext();
                    var before = nodes;
                    Count(1, ev);
                    var node = new YMap { File = file, Line = line, Column = col };
                    var anchored = Remember(ms, node);
                    var height = 1;
                    var seen = new Dictionary<string, YScalar>();
                    while (!parser.TryConsume<MappingEnd>(out _))
                    {
                        var (keyNode, kh) = ReadNode(depth + 1);
                        var (value, vh) = ReadNode(depth + 1);
                        height = Math.Max(height, Math.Max(kh, vh) + 1);
                        if (keyNode is not YScalar key)
                        {
                            errors.Add(keyNode, $"expected a plain key, found {keyNode.Describe()}");
                            continue;
                        }
                        if (seen.TryGetValue(key.Value, out var first))
                        {
                            errors.Add(key, $"duplicate key '{key.Value}' (first at line {first.Line})");
                            continue;
                        }
                        seen[key.Value] = key;
                        node.Entries.Add(new(key, value));
                    }
                    Complete(anchored, nodes - before, height);
                    return (node, height);
                }
                default:
                    throw new YamlException(ev.Start, ev.End, $"unexpected {ev.GetType().Name}");
            }
        }

        private YScalar Empty(int line, int col) => new() { File = file, Line = line, Column = col, Value = "" };

        // A list or mapping at `depth`; past the limit the file stops, before the reading
        // recurses far enough to exhaust the stack.
        private static void Enter(int depth, ParsingEvent ev)
        {
            if (depth > MaxDepth)
                throw new LimitException(ev.Start, $"lists and mappings nest more than {MaxDepth} levels deep");
        }

        private void Count(int more, ParsingEvent ev)
        {
            nodes += more;
            if (nodes > MaxNodes)
                throw new LimitException(ev.Start, $"the file holds more than {MaxNodes} nodes, counting every node an alias repeats");
        }

        private Anchored? Remember(NodeEvent ev, YNode node)
        {
            if (ev.Anchor.IsEmpty) return null;
            var anchored = new Anchored(node);
            anchors[ev.Anchor.Value] = anchored;
            return anchored;
        }

        private static void Complete(Anchored? anchored, int size, int height)
        {
            if (anchored is null) return;
            anchored.Size = size;
            anchored.Height = height;
        }
    }
}
