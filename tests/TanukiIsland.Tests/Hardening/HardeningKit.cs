using System.Net;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TanukiIsland.Game;

namespace TanukiIsland.Tests.Hardening;

/// <summary>Seeded damage for the input fuzzers: random bytes, cuts, bit flips and JSON of the wrong shape.</summary>
internal static class Damage
{
    public static byte[] RandomBytes(Random r, int maxLength)
    {
        var b = new byte[r.Next(maxLength + 1)];
        r.NextBytes(b);
        return b;
    }

    /// <summary>Random text made of the characters that matter to parsers, with some noise.</summary>
    public static string RandomText(Random r, int maxLength)
    {
        const string alphabet = "{}[]\":,.-+eE0123456789 \t\n\r\\/#trufalsenul\u00e9\u3042\uFEFF";
        var sb = new StringBuilder();
        int n = r.Next(maxLength + 1);
        for (int i = 0; i < n; i++)
        {
            int pick = r.Next(40);
            if (pick == 0) sb.Append((char)r.Next(0xD800, 0xE000)); // a lone surrogate: not text in any encoding
            else if (pick == 1) sb.Append("\\ud800");                 // the same written as a JSON escape
            else sb.Append(pick < 6 ? (char)r.Next(1, 0xD7FF) : alphabet[r.Next(alphabet.Length)]);
        }
        return sb.ToString();
    }

    public static byte[] FlipBits(Random r, byte[] data)
    {
        var d = (byte[])data.Clone();
        if (d.Length == 0) return d;
        int flips = 1 + r.Next(3);
        for (int i = 0; i < flips; i++) d[r.Next(d.Length)] ^= (byte)(1 << r.Next(8));
        return d;
    }

    /// <summary>Lengths to cut a file of <paramref name="length"/> bytes to: every <paramref name="stride"/>-th, the ends, and random ones.</summary>
    public static IEnumerable<int> CutLengths(Random r, int length, int stride, int randomCount)
    {
        var set = new SortedSet<int> { 0, 1, length - 1 };
        for (int n = stride; n < length; n += stride) set.Add(n);
        for (int i = 0; i < randomCount; i++) set.Add(r.Next(length));
        return set.Where(n => n >= 0 && n < length);
    }

    /// <summary>Stands for a text holding the escape of half a character ("\ud800"), which only the raw writer below can write.</summary>
    private const string HalfCharacter = "\uE000half";

    /// <summary>Values of the wrong type or size for any member.</summary>
    public static JsonNode? OddValue(Random r)
    {
        switch (r.Next(16))
        {
            case 0: return null;
            case 1: return JsonValue.Create("x");
            case 2: return JsonValue.Create(true);
            case 3: return new JsonObject();
            case 4: return new JsonArray();
            case 5: return JsonNode.Parse("1e308");
            case 6: return JsonNode.Parse("-1e308");
            case 7: return JsonNode.Parse("99999999999999999999999");
            case 8: return JsonValue.Create(2147483648L);
            case 9: return JsonValue.Create(-1);
            case 10: return JsonValue.Create(-2147483648);
            case 11: return JsonValue.Create(0.5);
            case 12: return JsonValue.Create(new string('た', 100_000));
            case 13: return r.Next(2) == 0 ? JsonValue.Create("NaN") : JsonValue.Create(HalfCharacter);
            case 14: return JsonValue.Create("12");
            default: return Nested(r.Next(60, 200));
        }
    }

    private static JsonNode Nested(int depth)
    {
        JsonNode n = new JsonArray();
        for (int i = 0; i < depth; i++) n = new JsonArray(n);
        return n;
    }

    /// <summary>
    /// One to three changes to a JSON tree: a member or item given a value of the wrong kind,
    /// removed, or an item duplicated or dropped. Returns the new text.
    /// </summary>
    public static string MutateJson(Random r, string json)
    {
        var root = JsonNode.Parse(json)!;
        int changes = 1 + r.Next(3);
        for (int c = 0; c < changes; c++)
        {
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            var target = nodes[r.Next(nodes.Count)];
            var parent = target.Parent;
            if (parent == null) continue;
            int how = r.Next(6);
            if (parent is JsonObject o)
            {
                var name = target.GetPropertyName();
                if (how == 0) o.Remove(name);
                else o[name] = OddValue(r);
            }
            else if (parent is JsonArray a)
            {
                int i = target.GetElementIndex();
                if (how == 0) a.RemoveAt(i);
                else if (how == 1) a.Add(target.DeepClone());
                else a[i] = OddValue(r);
            }
        }
        // Deep nesting is written by hand: the writer refuses more than 64 levels.
        return Write(root);
    }

    private static void Collect(JsonNode? n, List<JsonNode> into)
    {
        if (n == null) return;
        into.Add(n);
        if (n is JsonObject o) foreach (var p in o) Collect(p.Value, into);
        else if (n is JsonArray a) foreach (var e in a) Collect(e, into);
    }

    private static string Write(JsonNode? n)
    {
        switch (n)
        {
            case null: return "null";
            case JsonObject o:
                return "{" + string.Join(",", o.Select(p => JsonSerializer.Serialize(p.Key) + ":" + Write(p.Value))) + "}";
            case JsonArray a:
                return "[" + string.Join(",", a.Select(Write)) + "]";
            case JsonValue v when v.TryGetValue<string>(out var text) && text == HalfCharacter:
                return "\"\\ud800x\"";
            default:
                return n.ToJsonString();
        }
    }
}

/// <summary>A device with a fixed number of free bytes: a write beyond them fails as a full disk does.</summary>
internal sealed class FullDiskWriter : DataFileWriter
{
    private long _free;
    private readonly bool _failFlush;
    public int Opened;

    /// <param name="freeBytes">Bytes the device still takes.</param>
    /// <param name="failFlush">Whether flushing to the device fails even when the bytes fit (an I/O error at sync).</param>
    public FullDiskWriter(long freeBytes, bool failFlush = false) { _free = freeBytes; _failFlush = failFlush; }

    public override Stream Create(string path)
    {
        Opened++;
        return new Limited(base.Create(path), this);
    }

    private sealed class Limited : Stream
    {
        private readonly Stream _inner;
        private readonly FullDiskWriter _disk;
        public Limited(Stream inner, FullDiskWriter disk) { _inner = inner; _disk = disk; }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int fits = (int)Math.Min(buffer.Length, Math.Max(_disk._free, 0));
            _inner.Write(buffer[..fits]);
            _disk._free -= fits;
            if (fits < buffer.Length) throw new IOException("No space left on device", 28);
        }

        public override void Flush()
        {
            _inner.Flush();
            if (_disk._failFlush) throw new IOException("Input/output error", 5);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>Answers every request with the given status and body, without a socket.</summary>
internal sealed class FixedAnswer : HttpMessageHandler
{
    public volatile string Body;
    public HttpStatusCode Status = HttpStatusCode.OK;
    public FixedAnswer(string body) { Body = body; }

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromResult(new HttpResponseMessage(Status) { Content = new StringContent(Body, Encoding.UTF8, "application/json") });
}
