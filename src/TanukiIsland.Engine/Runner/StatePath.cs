/*
 * Parses dotted paths into a list of steps, walks JSON by those steps to replace or read one
 * value, and tests what was read against a constant. StatePath.TryParse does the checking of the
 * path text, so SetIn and Evaluate rely on well-formed segments. SetIn changes a mutable JsonNode
 * tree, while Evaluate only reads a JsonElement. To test a Condition, evaluate its Path over the
 * state first and pass the resulting StatePath.Value to Holds, which does no lookup itself.
 * TryParse and Evaluate report failure as text in their result; Parse and SetIn throw.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TanukiIsland.Engine.Runner;

/// <summary>
/// A path into the state: member names joined by dots, with <c>[i]</c> indices and <c>["odd name"]</c>
/// for members whose names have dots, brackets or spaces (<c>save.animalWrap.animals[4].isMeet</c>,
/// <c>texts.haveCoin</c>). A final <c>.length</c> on an array, a text or an object without such a member
/// gives its number of items, characters or members.
/// </summary>
public sealed class StatePath
{
    /// <summary>One step: a member name, or an index when <see cref="Name"/> is null.</summary>
    public readonly struct Segment
    {
        public Segment(string name) { Name = name; Index = -1; }
        public Segment(int index) { Name = null; Index = index; }
        public string? Name { get; }
        public int Index { get; }
        /// <summary>
        /// The test is for null, not empty, so the member written [""] still counts as a name.
        /// </summary>
        public bool IsIndex => Name == null;
        /// <summary>
        /// A quoted name comes out bare, without brackets or quotes, so text built from segments
        /// suits messages but may not parse back.
        /// </summary>
        public override string ToString() => IsIndex ? $"[{Index}]" : Name!;
    }

    /// <summary>
    /// Has at least one segment, and the first is a name: TryParse, the only caller of the
    /// constructor, refuses anything else. Root depends on this.
    /// </summary>
    private readonly Segment[] _segments;

    private StatePath(string text, Segment[] segments) { Text = text; _segments = segments; }

    public string Text { get; }
    public IReadOnlyList<Segment> Segments => _segments;
    /// <summary>The top-level field the path starts in.</summary>
    public string Root => _segments[0].Name!;
    public override string ToString() => Text;

    /// <summary>
    /// Throws FormatException with the message from TryParse; a null or empty text fails the same
    /// way.
    /// </summary>
    public static StatePath Parse(string text) =>
        TryParse(text, out var path, out var error) ? path : throw new FormatException(error);

    /// <summary>
    /// Scans left to right, one dot, name or bracket per turn. For "save.animals[4]" it adds the
    /// name save, passes the dot, adds the name animals, then the index 4. On failure path is null
    /// and error holds the reason, so check the result before using path.
    /// </summary>
    public static bool TryParse(string text, out StatePath path, out string error)
    {
        path = null!;
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty path"; return false; }
        var segs = new List<Segment>();
        int i = 0;
        bool expectName = true; // at the start and after a dot
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '[')
            {
                // The closing bracket is searched for with quotes in mind, because a quoted name
                // may itself contain ']'.
                int close = FindClose(text, i);
                if (close < 0) { error = $"unclosed '[' in path '{text}'"; return false; }
                var inner = text.Substring(i + 1, close - i - 1).Trim();
                if (inner.StartsWith('"'))
                {
                    string? key;
                    try { key = JsonSerializer.Deserialize(inner, RunnerJson.Default.String); }
                    catch (JsonException) { key = null; }
                    if (key == null) { error = $"bad quoted member {inner} in path '{text}'"; return false; }
                    segs.Add(new Segment(key));
                }
                else if (int.TryParse(inner, NumberStyles.None, CultureInfo.InvariantCulture, out var idx))
                {
                    // Keeps the first segment a name. A quoted name may still open a path.
                    if (segs.Count == 0) { error = $"path '{text}' must start with a field name"; return false; }
                    // NumberStyles.None accepts digits only and a number too big for int fails to
                    // parse, so Index is never negative here. That is why SetIn and Evaluate test
                    // only the upper bound.
                    segs.Add(new Segment(idx));
                }
                else { error = $"'[{inner}]' in path '{text}' is neither an index nor a quoted name"; return false; }
                i = close + 1;
                // A bracket is accepted with or without a dot before it, so "a.[0]" gives the same
                // segments as "a[0]".
                expectName = false;
                if (i < text.Length && text[i] != '.' && text[i] != '[') { error = $"unexpected '{text[i]}' after ']' in path '{text}'"; return false; }
                continue;
            }
            if (c == '.')
            {
                // Catches a leading dot and two dots in a row, as in ".a" and "a..b".
                if (expectName) { error = $"empty member name in path '{text}'"; return false; }
                expectName = true;
                i++;
                continue;
            }
            int start = i;
            while (i < text.Length && text[i] is not ('.' or '[' or ']' or '"') && !char.IsWhiteSpace(text[i])) i++;
            // Nothing was consumed, so the character is a stray ']', a quote or white space. "a b"
            // ends up here on its second turn, at the space.
            if (i == start) { error = $"unexpected '{text[i]}' in path '{text}'"; return false; }
            if (!expectName) { error = $"missing '.' before '{text[start..i]}' in path '{text}'"; return false; }
            segs.Add(new Segment(text[start..i]));
            expectName = false;
        }
        // The text is not empty, so the flag can still be set here only after a final dot.
        if (expectName) { error = $"path '{text}' ends with '.'"; return false; }
        path = new StatePath(text, segs.ToArray());
        return true;
    }

    /// <summary>
    /// Returns the position of the ']' that ends the bracket opened at open, or -1. In a["x]y"] the
    /// bracket opens at 1, the ']' at 4 is inside quotes and is passed over, and the result is 7.
    /// </summary>
    private static int FindClose(string text, int open)
    {
        bool inString = false;
        for (int i = open + 1; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                // Skips the escaped character, so \" does not end the string.
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c == ']') return i;
        }
        return -1;
    }

    /// <summary>
    /// Sets the member or item at this path in a JSON tree (the save record as JSON, for example) to
    /// <paramref name="value"/>. The member must exist already, so a misspelt name is an error rather
    /// than a field that the record silently ignores.
    /// </summary>
    public void SetIn(JsonNode root, JsonNode? value)
    {
        // Every check below throws before the one assignment, so a path that does not fit leaves
        // the tree as it was. The name "length" has no special meaning when writing.
        ArgumentNullException.ThrowIfNull(root);
        JsonNode? node = root;
        // Collects the steps already taken, so that an error names the container that failed
        // rather than the whole path.
        var sb = new StringBuilder();
        for (int k = 0; k < _segments.Length; k++)
        {
            var s = _segments[k];
            bool last = k == _segments.Length - 1;
            if (s.IsIndex)
            {
                // A JSON null is a null reference in a JsonNode tree, so it fails this test and is
                // reported as not a list.
                if (node is not JsonArray arr) throw new InvalidOperationException($"{Describe(sb)} is not a list");
                if (s.Index >= arr.Count) throw new InvalidOperationException($"{Describe(sb)} has {arr.Count} items, no [{s.Index}]");
                // A JsonNode can have only one parent: a value that already sits in a tree makes
                // this assignment throw. The same goes for the member assignment below.
                if (last) { arr[s.Index] = value; return; }
                node = arr[s.Index];
            }
            else
            {
                if (node is not JsonObject obj) throw new InvalidOperationException($"{Describe(sb)} is not an object");
                if (!obj.ContainsKey(s.Name!)) throw new InvalidOperationException($"{Describe(sb)} has no member '{s.Name}'");
                if (last) { obj[s.Name!] = value; return; }
                node = obj[s.Name!];
            }
            if (sb.Length > 0 && !s.IsIndex) sb.Append('.');
            sb.Append(s.ToString());
        }
    }

    private static string Describe(StringBuilder sb) => sb.Length == 0 ? "the record" : sb.ToString();

    // ---- reading ---------------------------------------------------------------------------

    /// <summary>What a path gives: a JSON value, a computed count, or nothing (with the reason).</summary>
    internal readonly struct Value
    {
        /// <summary>
        /// The three constructors give three exclusive states: an element, a count, or a reason for
        /// absence. Element means something only in the first.
        /// </summary>
        public Value(JsonElement element) { Element = element; Count = 0; IsCount = false; Missing = null; }
        private Value(double count) { Element = default; Count = count; IsCount = true; Missing = null; }
        private Value(string missing) { Element = default; Count = 0; IsCount = false; Missing = missing; }
        public static Value OfCount(double n) => new(n);
        public static Value Absent(string why) => new(why);
        public JsonElement Element { get; }
        public double Count { get; }
        public bool IsCount { get; }
        /// <summary>Why there is no value; null when there is one.</summary>
        public string? Missing { get; }
        public bool IsMissing => Missing != null;
        public bool IsNumber => IsCount || (Missing == null && Element.ValueKind == JsonValueKind.Number);
        /// <summary>
        /// Ask IsNumber first; GetDouble throws for an element that is not a number.
        /// </summary>
        public double Number => IsCount ? Count : Element.GetDouble();

        public override string ToString() =>
            Missing != null ? "missing (" + Missing + ")"
            : IsCount ? Count.ToString(CultureInfo.InvariantCulture)
            : Shorten(Element.GetRawText());
    }

    /// <summary>
    /// Keeps messages short: at most 200 chars of the text plus the ellipsis.
    /// </summary>
    internal static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "…";

    /// <summary>
    /// Follows the segments from root and returns an absent Value with a reason at the first step
    /// that does not fit. With {"a":[5,7]}, "a[1]" gives 7, "a.length" gives the count 2, and
    /// "a[2]" is absent because "a has 2 items, no [2]". The result reads from the document behind
    /// root, which must stay undisposed while it is used.
    /// </summary>
    internal Value Evaluate(JsonElement root)
    {
        var cur = root;
        for (int k = 0; k < _segments.Length; k++)
        {
            var s = _segments[k];
            string at = Prefix(k);
            if (s.IsIndex)
            {
                if (cur.ValueKind != JsonValueKind.Array) return Value.Absent($"{at} is {Kind(cur)}, not a list");
                int n = cur.GetArrayLength();
                if (s.Index >= n) return Value.Absent($"{at} has {n} items, no [{s.Index}]");
                cur = cur[s.Index];
                continue;
            }
            // A real member is tried first, so an object with its own "length" member gives that
            // member, not a count. The kind is checked before because TryGetProperty throws on
            // anything but an object.
            if (cur.ValueKind == JsonValueKind.Object && cur.TryGetProperty(s.Name!, out var next)) { cur = next; continue; }
            // Only as the last step; a number, true, false or null has no length and falls through
            // to the absent results below.
            if (s.Name == "length" && k == _segments.Length - 1)
            {
                switch (cur.ValueKind)
                {
                    case JsonValueKind.Array: return Value.OfCount(cur.GetArrayLength());
                    case JsonValueKind.String: return Value.OfCount(TextLength(cur.GetString()!));
                    case JsonValueKind.Object:
                        int members = 0;
                        foreach (var _ in cur.EnumerateObject()) members++;
                        return Value.OfCount(members);
                }
            }
            if (k == 0) return Value.Absent($"the state has no field '{s.Name}'");
            return cur.ValueKind == JsonValueKind.Object
                ? Value.Absent($"{at} has no member '{s.Name}'")
                : Value.Absent($"{at} is {Kind(cur)}");
        }
        return new Value(cur);
    }

    /// <summary>
    /// Writes the first count segments as text: for save.animals[4].x a count of 3 gives
    /// "save.animals[4]".
    /// </summary>
    private string Prefix(int count)
    {
        var sb = new StringBuilder();
        for (int k = 0; k < count; k++)
        {
            if (k > 0 && !_segments[k].IsIndex) sb.Append('.');
            sb.Append(_segments[k].ToString());
        }
        return sb.ToString();
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => e.GetRawText(),
    };

    /// <summary>Characters as a reader counts them (a character outside the basic plane counts once).</summary>
    internal static int TextLength(string s)
    {
        // Counts Unicode code points: an emoji stored as a surrogate pair is 1, though
        // string.Length says 2, while a letter followed by a separate combining accent is 2.
        int n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }
}

/// <summary>The comparison operators of <c>expect</c> and <c>until</c>.</summary>
internal enum CompareOp { Equal, NotEqual, Less, LessOrEqual, Greater, GreaterOrEqual, Contains }

/// <summary>PATH OP VALUE, evaluated over the state.</summary>
internal sealed class Condition
{
    /// <summary>
    /// Op alone decides the comparison; opText and valueText serve only ToString. Nothing here
    /// checks that they agree, so the caller must pass matching ones.
    /// </summary>
    public Condition(StatePath path, CompareOp op, string opText, JsonElement value, string valueText)
    {
        Path = path; Op = op; OpText = opText; Value = value; ValueText = valueText;
    }

    public StatePath Path { get; }
    public CompareOp Op { get; }
    public string OpText { get; }
    public JsonElement Value { get; }
    public string ValueText { get; }
    public override string ToString() => $"{Path} {OpText} {ValueText}";

    /// <summary>
    /// The match is exact and case-sensitive. On failure op is still Equal, the default, so the
    /// result must be checked.
    /// </summary>
    public static bool TryParseOp(string s, out CompareOp op)
    {
        switch (s)
        {
            case "==": op = CompareOp.Equal; return true;
            case "!=": op = CompareOp.NotEqual; return true;
            case "<": op = CompareOp.Less; return true;
            case "<=": op = CompareOp.LessOrEqual; return true;
            case ">": op = CompareOp.Greater; return true;
            case ">=": op = CompareOp.GreaterOrEqual; return true;
            case "contains": op = CompareOp.Contains; return true;
            default: op = default; return false;
        }
    }

    /// <summary>Whether the comparison holds for <paramref name="left"/>. A missing value holds for no operator.</summary>
    public bool Holds(in StatePath.Value left)
    {
        // Must come before the switch, or != would hold for a path that leads nowhere.
        if (left.IsMissing) return false;
        switch (Op)
        {
            case CompareOp.Equal: return Equal(left, Value);
            // Values of different kinds are unequal, so the text "5" != 5 holds.
            case CompareOp.NotEqual: return !Equal(left, Value);
            case CompareOp.Contains: return Contains(left, Value);
        }
        int? c = Order(left, Value);
        // Without an order all four operators fail, so for a text against a number both < and >=
        // are false.
        if (c == null) return false;
        return Op switch
        {
            CompareOp.Less => c < 0,
            CompareOp.LessOrEqual => c <= 0,
            CompareOp.Greater => c > 0,
            _ => c >= 0,
        };
    }

    /// <summary>Numbers compare as doubles, texts by their characters (ordinal); anything else has no order.</summary>
    private static int? Order(in StatePath.Value left, JsonElement right)
    {
        if (left.IsNumber && right.ValueKind == JsonValueKind.Number) return left.Number.CompareTo(right.GetDouble());
        // Compares UTF-16 code units, without regard to language: "B" comes before "a", and the
        // text "10" before "9".
        if (!left.IsCount && left.Element.ValueKind == JsonValueKind.String && right.ValueKind == JsonValueKind.String)
            return Math.Sign(string.CompareOrdinal(left.Element.GetString(), right.GetString()));
        return null;
    }

    /// <summary>
    /// A count has no Element, so it is compared through its number; JsonEqual would see an
    /// undefined kind and never match.
    /// </summary>
    private static bool Equal(in StatePath.Value left, JsonElement right) =>
        left.IsCount ? right.ValueKind == JsonValueKind.Number && right.GetDouble() == left.Count : JsonEqual(left.Element, right);

    /// <summary>
    /// The meaning depends on the left side: a list needs an item deeply equal to right, a text
    /// needs right as a substring, an object needs a member of that name whatever its value. So
    /// [1,2] contains 1.0, and {"a":null} contains "a".
    /// </summary>
    private static bool Contains(in StatePath.Value left, JsonElement right)
    {
        if (left.IsCount) return false;
        var e = left.Element;
        switch (e.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) if (JsonEqual(item, right)) return true;
                return false;
            case JsonValueKind.String:
                // Right must itself be a text: "a1" contains "1" but not the number 1.
                return right.ValueKind == JsonValueKind.String && e.GetString()!.Contains(right.GetString()!, StringComparison.Ordinal);
            case JsonValueKind.Object:
                return right.ValueKind == JsonValueKind.String && e.TryGetProperty(right.GetString()!, out _);
            default:
                return false;
        }
    }

    /// <summary>Deep equality of JSON values; numbers are equal when their double values are (1 == 1.0).</summary>
    internal static bool JsonEqual(JsonElement a, JsonElement b)
    {
        var ka = a.ValueKind; var kb = b.ValueKind;
        // True and False are separate kinds, so this also tells the two booleans apart.
        if (ka != kb) return false;
        switch (ka)
        {
            case JsonValueKind.Number: return a.GetDouble() == b.GetDouble();
            case JsonValueKind.String: return a.ValueEquals(b.GetString());
            case JsonValueKind.Array:
                // With equal lengths checked first, both enumerators below end together and no
                // item goes uncompared.
                if (a.GetArrayLength() != b.GetArrayLength()) return false;
                using (var ea = a.EnumerateArray().GetEnumerator())
                using (var eb = b.EnumerateArray().GetEnumerator())
                    while (ea.MoveNext() && eb.MoveNext())
                        if (!JsonEqual(ea.Current, eb.Current)) return false;
                return true;
            case JsonValueKind.Object:
                int na = 0;
                // Members are looked up by name, so their order does not matter.
                foreach (var p in a.EnumerateObject())
                {
                    na++;
                    if (!b.TryGetProperty(p.Name, out var q) || !JsonEqual(p.Value, q)) return false;
                }
                int nb = 0;
                foreach (var _ in b.EnumerateObject()) nb++;
                // The loop proves only that b has what a has; the counts rule out extras in b. For
                // {"x":1} against {"x":1,"y":2} they are 1 and 2, so the result is false.
                return na == nb;
            default:
                return true; // true, false, null
        }
    }
}
