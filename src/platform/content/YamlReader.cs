using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Catchfire.Platform.Content;

/// <summary>
/// Reads YAML into <see cref="YNode"/> trees that remember where every node came from. A syntax
/// error stops that file (one error, with its position); duplicate keys are reported and the
/// first one is kept. Anchors and aliases are supported; merge keys are not.
/// </summary>
public static class YamlReader
{
    public static YNode? Parse(string text, string file, ContentErrors errors)
    {
        var parser = new Parser(new StringReader(text));
        var anchors = new Dictionary<string, YNode>();
        try
        {
            parser.Consume<StreamStart>();
            if (parser.TryConsume<StreamEnd>(out _)) return null;
            parser.Consume<DocumentStart>();
            if (parser.Accept<DocumentEnd>(out _)) return null;
            var root = ReadNode(parser, file, errors, anchors);
            parser.Consume<DocumentEnd>();
            if (!parser.Accept<StreamEnd>(out _))
            {
                var next = parser.Current!;
                errors.Add(file, (int)next.Start.Line, (int)next.Start.Column, "expected one YAML document per file, found a second one");
            }
            return root;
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

    private static YNode ReadNode(IParser parser, string file, ContentErrors errors, Dictionary<string, YNode> anchors)
    {
        var ev = parser.Current ?? throw new YamlException("unexpected end of file");
        int line = (int)ev.Start.Line, col = (int)ev.Start.Column;
        switch (ev)
        {
            case AnchorAlias alias:
                parser.MoveNext();
                if (anchors.TryGetValue(alias.Value.Value, out var target)) return target;
                errors.Add(file, line, col, $"alias '*{alias.Value.Value}' refers to no anchor defined before it");
                return new YScalar { File = file, Line = line, Column = col, Value = "" };
            case Scalar s:
            {
                parser.MoveNext();
                var node = new YScalar
                {
                    File = file, Line = line, Column = col, Value = s.Value,
                    Quoted = s.Style is ScalarStyle.SingleQuoted or ScalarStyle.DoubleQuoted or ScalarStyle.Literal or ScalarStyle.Folded,
                    Block = s.Style is ScalarStyle.Literal or ScalarStyle.Folded,
                };
                Remember(s, node, anchors);
                return node;
            }
            case SequenceStart ss:
            {
                parser.MoveNext();
                var node = new YSeq { File = file, Line = line, Column = col };
                Remember(ss, node, anchors);
                while (!parser.TryConsume<SequenceEnd>(out _))
                    node.Items.Add(ReadNode(parser, file, errors, anchors));
                return node;
            }
            case MappingStart ms:
            {
                parser.MoveNext();
                var node = new YMap { File = file, Line = line, Column = col };
                Remember(ms, node, anchors);
                var seen = new Dictionary<string, YScalar>();
                while (!parser.TryConsume<MappingEnd>(out _))
                {
                    var keyNode = ReadNode(parser, file, errors, anchors);
                    var value = ReadNode(parser, file, errors, anchors);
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
                return node;
            }
            default:
                throw new YamlException(ev.Start, ev.End, $"unexpected {ev.GetType().Name}");
        }
    }

    private static void Remember(NodeEvent ev, YNode node, Dictionary<string, YNode> anchors)
    {
        if (!ev.Anchor.IsEmpty) anchors[ev.Anchor.Value] = node;
    }
}
