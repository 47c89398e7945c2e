using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using System.Text;

namespace Catchfire.Platform.Content;

/// <summary>
/// The parse trees of content files, kept in one file (in the data folder) between runs so that
/// a load parses only the files that changed. Each file's tree is kept with the text it was parsed
/// from and serves only that very text; the whole cache belongs to this build of the program (a
/// new build's parser may read files otherwise).
/// The cache file is read whole in one pass (beside the reading of the content files, or when the
/// first file is looked up), and written after a load that succeeded and changed it. A cache file
/// that is damaged (cut short, altered, unreadable) is ignored and made again, with one line in
/// <see cref="Problems"/>; so is one that cannot be written. A cache of another build is simply
/// made again.
/// </summary>
public sealed class ContentCache
{
    /// <summary>The cache's file name in the data folder.</summary>
    public const string FileName = "content-cache.bin";

    private static readonly byte[] Magic = "CFCC"u8.ToArray();
    private const int FormatVersion = 3;
    private const int ChecksumLength = 4;
    private const byte ScalarKind = 1, SeqKind = 2, MapKind = 3;
    private const byte QuotedFlag = 1, BlockFlag = 2;

    private readonly Lazy<Dictionary<string, Entry>> stored;
    private readonly ConcurrentDictionary<string, Entry> used = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> problems = new();
    private int hits, misses;

    private sealed record Entry(string Text, YNode Node);

    public ContentCache(string path)
    {
        Path = path;
        stored = new Lazy<Dictionary<string, Entry>>(Read, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The cache file.</summary>
    public string Path { get; }

    /// <summary>Whether the cache file is there (before it is read, so whether it is whole is not known yet).</summary>
    public bool Exists => File.Exists(Path);

    /// <summary>What went wrong with the cache file (damaged, not writable), one line each, for the program's log.</summary>
    public IReadOnlyCollection<string> Problems => problems;

    /// <summary>Files found in the cache, and files parsed, since the cache was made.</summary>
    internal int Hits => hits;
    internal int Misses => misses;

    /// <summary>This build of the program: its parser made the stored trees.</summary>
    private static readonly Guid Build = typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>The stored tree of the file when its text is the one stored; null otherwise.</summary>
    internal YNode? Find(string file, string text)
    {
        if (stored.Value.TryGetValue(file, out var e) && string.Equals(e.Text, text, StringComparison.Ordinal))
        {
            used[file] = e;
            Interlocked.Increment(ref hits);
            return e.Node;
        }
        Interlocked.Increment(ref misses);
        return null;
    }

    /// <summary>Reads the cache file now (else the first <see cref="Find"/> does), so that it can be read beside other work.</summary>
    internal void Preload() => _ = stored.Value;

    /// <summary>A tree just parsed without errors, to be stored by <see cref="Save"/>.</summary>
    internal void Offer(string file, string text, YNode node) => used[file] = new Entry(text, node);

    /// <summary>
    /// Writes the trees of this load's files when they differ from the stored ones (a file new,
    /// edited or gone). A write that fails leaves a line in <see cref="Problems"/> and no cache.
    /// </summary>
    internal void Save()
    {
        var old = stored.Value;
        if (old.Count == used.Count && used.All(u => old.TryGetValue(u.Key, out var e) && ReferenceEquals(e, u.Value))) return;
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                var body = new MemoryStream();
                using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(Magic);
                    w.Write(FormatVersion);
                    w.Write(Build.ToByteArray());
                    w.Write7BitEncodedInt(used.Count);
                    foreach (var (name, e) in used.OrderBy(u => u.Key, StringComparer.Ordinal))
                    {
                        w.Write(name);
                        w.Write(e.Text);
                        WriteNode(w, e.Node);
                    }
                }
                Span<byte> sum = stackalloc byte[ChecksumLength];
                BinaryPrimitives.WriteUInt32LittleEndian(sum, Checksum(body.GetBuffer().AsSpan(0, (int)body.Length)));
                body.Write(sum);
                body.Position = 0;
                body.CopyTo(file);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Enqueue($"the content cache {Path} cannot be written ({e.Message}); content is parsed anew next time");
        }
    }

    private Dictionary<string, Entry> Read()
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return entries;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Enqueue($"the content cache {Path} cannot be read ({e.Message}); it is ignored and made again");
            return entries;
        }
        // Another format is another build's cache: made again, nothing wrong.
        if (bytes.Length >= Magic.Length + 4 && bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic) && BitConverter.ToInt32(bytes, Magic.Length) != FormatVersion) return entries;
        var why = Damage(bytes);
        if (why is null)
        {
            try
            {
                using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - ChecksumLength), Encoding.UTF8);
                r.ReadBytes(Magic.Length + 4);
                if (new Guid(r.ReadBytes(16)) != Build) return entries; // another build's: made again, nothing wrong
                var count = r.Read7BitEncodedInt();
                for (var i = 0; i < count; i++)
                {
                    var name = r.ReadString();
                    var text = r.ReadString();
                    entries[name] = new Entry(text, ReadNode(r, name, 0));
                }
                if (r.BaseStream.Position != r.BaseStream.Length) why = "it has bytes past its last entry";
            }
            catch (Exception e) when (e is EndOfStreamException or FormatException or InvalidDataException or IOException or ArgumentException)
            {
                why = e.Message;
            }
        }
        if (why is null) return entries;
        problems.Enqueue($"the content cache {Path} is damaged ({why}); it is ignored and made again");
        return new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    // Why the bytes are not a whole cache file of this format, or null.
    private static string? Damage(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 4 + ChecksumLength || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return "it does not start as a content cache";
        var body = bytes.AsSpan(0, bytes.Length - ChecksumLength);
        if (Checksum(body) != BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - ChecksumLength))) return "its checksum does not match its contents";
        return null;
    }

    // CRC-32C, for damage (a cut or altered file), not for secrecy: the processor computes it,
    // where the system's cryptographic library cost more to set up at start than the whole load of
    // the cache takes.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var crc = ~0u;
        var i = 0;
        for (; i + 8 <= bytes.Length; i += 8) crc = BitOperations.Crc32C(crc, BinaryPrimitives.ReadUInt64LittleEndian(bytes[i..]));
        for (; i < bytes.Length; i++) crc = BitOperations.Crc32C(crc, bytes[i]);
        return ~crc;
    }

    private static void WriteNode(BinaryWriter w, YNode node)
    {
        switch (node)
        {
            case YScalar s:
                w.Write(ScalarKind);
                WritePlace(w, s);
                w.Write(s.Value);
                w.Write((byte)((s.Quoted ? QuotedFlag : 0) | (s.Block ? BlockFlag : 0)));
                break;
            case YSeq q:
                w.Write(SeqKind);
                WritePlace(w, q);
                w.Write7BitEncodedInt(q.Items.Count);
                foreach (var item in q.Items) WriteNode(w, item);
                break;
            case YMap m:
                w.Write(MapKind);
                WritePlace(w, m);
                w.Write7BitEncodedInt(m.Entries.Count);
                foreach (var (key, value) in m.Entries)
                {
                    WriteNode(w, key);
                    WriteNode(w, value);
                }
                break;
            default:
                throw new InvalidOperationException($"a parse tree holds a {node.GetType().Name}, which the content cache cannot store");
        }
    }

    private static void WritePlace(BinaryWriter w, YNode n)
    {
        w.Write7BitEncodedInt(n.Line);
        w.Write7BitEncodedInt(n.Column);
    }

    private static YNode ReadNode(BinaryReader r, string file, int depth)
    {
        // The parser never nests deeper; a deeper stored tree is damage, not content.
        if (depth > YamlReader.MaxDepth) throw new InvalidDataException($"a tree nests deeper than {YamlReader.MaxDepth}");
        var kind = r.ReadByte();
        var line = r.Read7BitEncodedInt();
        var column = r.Read7BitEncodedInt();
        switch (kind)
        {
            case ScalarKind:
                var value = r.ReadString();
                var flags = r.ReadByte();
                return new YScalar { File = file, Line = line, Column = column, Value = value, Quoted = (flags & QuotedFlag) != 0, Block = (flags & BlockFlag) != 0 };
            case SeqKind:
                var seq = new YSeq { File = file, Line = line, Column = column };
                var items = r.Read7BitEncodedInt();
                for (var i = 0; i < items; i++) seq.Items.Add(ReadNode(r, file, depth + 1));
                return seq;
            case MapKind:
                var map = new YMap { File = file, Line = line, Column = column };
                var entries = r.Read7BitEncodedInt();
                for (var i = 0; i < entries; i++)
                {
                    if (ReadNode(r, file, depth + 1) is not YScalar key) throw new InvalidDataException("a mapping's key is not a scalar");
                    map.Entries.Add(new KeyValuePair<YScalar, YNode>(key, ReadNode(r, file, depth + 1)));
                }
                return map;
            default:
                throw new InvalidDataException($"unknown node kind {kind}");
        }
    }
}
