/*
 * Turns a script's text into a list of typed commands, and stops with a ScriptError at the first
 * line that is malformed or out of order. Parse takes the lines in turn: StripComment cuts the
 * comment, ParseLine splits the rest into tokens and builds the command, and Parse then checks it
 * against what came before. Tokens are positions in the line, not copies, so values of several
 * words can be taken out exactly as typed. Numbers, paths, JSON values and operators are all
 * checked here, so the session can rely on their form and range.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TanukiIsland.Engine.Runner;

/// <summary>
/// A new kind needs a case in ParseLine and in RunnerSession.Execute. It also belongs in IsSetup if
/// it must not start the game, and in Parse's finger check if it presses the finger itself.
/// </summary>
internal enum CommandKind
{
    Frames, Wait, Step, Press, Move, Release, Tap, Click, Hold, TapWorld, DragWorld, TapTanuki, TapObject, DragTanuki,
    Background, Foreground, Quit, Clock, ClockAdd, Offline, Online, Remote, Set, PrefSet, PrefDelete, Restart, Dump,
    Expect, Until, Unfocus, Focus, Key, ExpectError,
}

/// <summary>One parsed line of a script.</summary>
internal sealed class ScriptCommand
{
    /// <summary>
    /// Counted from 1, with blank and comment lines included.
    /// </summary>
    public required int Line { get; init; }
    /// <summary>
    /// The line without its comment and outer white space, as quoted in failure messages.
    /// </summary>
    public required string Source { get; init; }
    public required CommandKind Kind { get; init; }
    /// <summary>
    /// The number of frames for frames, or the tanuki's index for tap-tanuki and drag-tanuki (the
    /// one that is picked up).
    /// </summary>
    public int Count { get; init; }
    /// <summary>
    /// The index of the tanuki that drag-tanuki drops onto.
    /// </summary>
    public int Count2 { get; init; }
    /// <summary>
    /// The meaning depends on the kind: a duration for wait, hold and drag-world, the frame time
    /// for step, the time limit for until, and a shift that may be negative for clock+.
    /// </summary>
    public double Seconds { get; init; }
    /// <summary>A second duration: how long a targeted command waits for its target (null: the run's default).</summary>
    public double? WaitSeconds { get; init; }
    /// <summary>
    /// Canvas coordinates for press, move and tap, but world units for tap-world and drag-world,
    /// which the session converts through the camera.
    /// </summary>
    public Vector2 A { get; init; }
    /// <summary>
    /// The end of a drag-world, in world units.
    /// </summary>
    public Vector2 B { get; init; }
    public string Name { get; init; } = "";
    /// <summary>
    /// For set this is the JSON as typed, used only in the failure message; the value itself is in
    /// Node.
    /// </summary>
    public string Text { get; init; } = "";
    public DateTime Time { get; init; }
    /// <summary>
    /// Filled for set only; expect and until carry their path inside Condition.
    /// </summary>
    public StatePath? Path { get; init; }
    public GameKey Key { get; init; }
    /// <summary>
    /// Null for set PATH null as well as for the other kinds, so it cannot tell whether a value was
    /// given.
    /// </summary>
    public JsonNode? Node { get; init; }
    public Condition? Condition { get; init; }
}

/// <summary>
/// The line number travels beside the message, not in it, so whoever reports the error has to add
/// it.
/// </summary>
internal sealed class ScriptError : Exception
{
    public ScriptError(int line, string message) : base(message) { Line = line; }
    public int Line { get; }
}

/// <summary>
/// Reads a whole script before anything runs: one command a line, <c>#</c> starts a comment (outside a
/// quoted text). Besides each line's own form it checks the order of commands: the finger is pressed before
/// it is moved or released and lifted before the next tap; after <c>quit</c> only <c>dump</c>, <c>expect</c>,
/// <c>restart</c> and the set-up commands may come; <c>remote</c> comes while the game is not running
/// (before its start, or after <c>quit</c>).
/// </summary>
internal static class ScriptParser
{
    /// <summary>
    /// A half-open range of the line: End is the position after the last character.
    /// </summary>
    private readonly struct Token
    {
        public Token(int start, int end) { Start = start; End = end; }
        public int Start { get; }
        public int End { get; }
    }

    /// <summary>Commands that only set up what comes next: they neither start the game nor run frames.</summary>
    internal static bool IsSetup(CommandKind k) => k is CommandKind.Step or CommandKind.Clock or CommandKind.ClockAdd
        or CommandKind.Offline or CommandKind.Online or CommandKind.Remote or CommandKind.PrefSet or CommandKind.PrefDelete
        or CommandKind.ExpectError;

    /// <summary>The longest stretch of frame time one command may run (an hour: an autoplay hour's frames).</summary>
    public const double MaxSeconds = 3600;
    /// <summary>The most frames one <c>frames</c> line may run (an hour at 60 frames a second).</summary>
    public const int MaxFrames = 216_000;
    /// <summary>How far one <c>clock+</c> may move the wall clock, either way (about a hundred years).</summary>
    public const double MaxClockShift = 100 * 366 * 86_400.0;
    /// <summary>Bound of a canvas coordinate: well outside the 1080 × 1920 canvas, far inside what a float holds exactly.</summary>
    public const double MaxCanvasCoordinate = 100_000;
    /// <summary>Bound of a world coordinate (the island is a few dozen units across).</summary>
    public const double MaxWorldCoordinate = 10_000;

    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        // Windows line endings leave a carriage return on each line, which the Trim below removes.
        var lines = text.Split('\n');
        // These follow what the session will do: started turns true at the first command that
        // would boot the game, and quit lasts until a restart.
        bool started = false, quit = false;
        int fingerLine = 0; // line of the press that is still down, 0 when the finger is up
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var raw = lines[i];
            // A byte order mark is not white space to Trim, so it would stick to the first word
            // and make the command unknown.
            if (i == 0 && raw.Length > 0 && raw[0] == '\uFEFF') raw = raw[1..];
            // The comment goes first, so that the white space in front of it is trimmed as well.
            var line = StripComment(raw, lineNo).Trim();
            if (line.Length == 0) continue;
            var cmd = ParseLine(line, lineNo);
            var k = cmd.Kind;

            // Checked here because the session could only fail once it got there, after running
            // all the lines before.
            if (quit && !(IsSetup(k) || k is CommandKind.Dump or CommandKind.Expect or CommandKind.Restart))
                throw new ScriptError(lineNo, $"'{Word(line)}' after quit: the game is no longer running (only dump, expect, restart and set-up commands may follow quit)");
            // Remote values are read when the game boots. After frames 1 a remote line is refused,
            // but after quit or restart it is accepted, because it then serves the next start.
            if (k == CommandKind.Remote && started && !quit)
                throw new ScriptError(lineNo, "remote must come before the game starts (at the top, after restart, or after quit for the next start)");
            switch (k)
            {
                case CommandKind.Press:
                    if (fingerLine != 0) throw new ScriptError(lineNo, $"press while the finger pressed on line {fingerLine} is still down");
                    fingerLine = lineNo;
                    break;
                case CommandKind.Move:
                    if (fingerLine == 0) throw new ScriptError(lineNo, "move without a press");
                    break;
                case CommandKind.Release:
                    if (fingerLine == 0) throw new ScriptError(lineNo, "release without a press");
                    fingerLine = 0;
                    break;
                // These press and lift the same single finger themselves, which would break off a
                // press that is still being held.
                case CommandKind.Tap or CommandKind.Click or CommandKind.Hold or CommandKind.TapWorld or CommandKind.DragWorld
                    or CommandKind.TapTanuki or CommandKind.TapObject or CommandKind.DragTanuki:
                    if (fingerLine != 0) throw new ScriptError(lineNo, $"{Word(line)} while the finger pressed on line {fingerLine} is still down (release it first)");
                    break;
                case CommandKind.Restart:
                    // The session lifts the finger when it makes the new engine, so the script may
                    // press again without a release.
                    fingerLine = 0;
                    break;
            }
            // Quit counts as started because the session boots a game first if none is running.
            // The other set-up commands leave both flags alone, so any number of them may stand at
            // the top.
            if (k == CommandKind.Restart) { started = false; quit = false; }
            else if (k == CommandKind.Quit) { started = true; quit = true; }
            else if (!IsSetup(k)) started = true;
            commands.Add(cmd);
        }
        return commands;
    }

    /// <summary>
    /// The command word alone, for messages; it ends at the first space or tab.
    /// </summary>
    private static string Word(string line)
    {
        int sp = line.AsSpan().IndexOfAny(' ', '\t');
        return sp < 0 ? line : line[..sp];
    }

    /// <summary>Cuts the line at the first <c>#</c> outside a double-quoted text.</summary>
    private static string StripComment(string line, int lineNo)
    {
        bool inString = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inString)
            {
                // Skips the escaped character, so \" does not end the text. In click "a#b" # go,
                // only the second # starts a comment.
                if (c == '\\') i++;
                else if (c == '"') inString = false;
            }
            else if (c == '"') inString = true;
            else if (c == '#') return line[..i];
        }
        // Past this point the quotes in a line are balanced, so no token runs on to the end of the
        // line by accident.
        if (inString) throw new ScriptError(lineNo, "unterminated quoted text");
        return line;
    }

    /// <summary>Splits on white space; a quoted text (with its escapes) belongs to the token it sits in.</summary>
    private static List<Token> Tokenize(string line)
    {
        var list = new List<Token>();
        int i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            int start = i;
            bool inString = false;
            // White space ends a token only outside quotes, and a quote may open in the middle of
            // one: set name "two words" gives three tokens, and texts."Big Title" is a single one.
            while (i < line.Length && (inString || !char.IsWhiteSpace(line[i])))
            {
                char c = line[i];
                if (inString)
                {
                    if (c == '\\') i++;
                    else if (c == '"') inString = false;
                }
                else if (c == '"') inString = true;
                i++;
            }
            // An escape skips two characters, so the position can pass the end of the line and is
            // cut back here.
            list.Add(new Token(start, Math.Min(i, line.Length)));
        }
        return list;
    }

    private static ScriptCommand ParseLine(string line, int lineNo)
    {
        // Holds at least one token, because Parse skips empty lines; T(0) is therefore always
        // there.
        var toks = Tokenize(line);
        string T(int k) => line[toks[k].Start..toks[k].End];
        // Cuts from the first token's start to the last one's end, so the spacing between words
        // stays as typed.
        string Rest(int from, int toExclusive) => line[toks[from].Start..toks[toExclusive - 1].End];
        var word = T(0);
        // The command word is not counted, so argument k is token k.
        int args = toks.Count - 1;
        // Builds the exception without throwing it; callers write throw themselves, which lets the
        // compiler see that the path ends there.
        ScriptError Err(string message) => new(lineNo, $"{word}: {message}");
        void Need(int min, int max, string usage)
        {
            if (args < min || args > max) throw Err($"expected '{usage}'");
        }
        double Num(int k, string what)
        {
            var s = T(k);
            // The parse accepts NaN and Infinity, and gives infinity for something like 1e999, so
            // a finite result is required as well. The invariant culture makes the decimal point a
            // dot on any machine.
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
                throw Err($"{what} must be a number, got '{s}'");
            return v;
        }
        double NonNegative(int k, string what)
        {
            var v = Num(k, what);
            if (v < 0) throw Err($"{what} must not be negative, got '{T(k)}'");
            return v;
        }
        // A stretch of frame time: every command that runs frames for a time is bounded, so no line runs for ever.
        double Duration(int k, string what)
        {
            var v = NonNegative(k, what);
            if (v > MaxSeconds) throw Err(FormattableString.Invariant($"{what} must be at most {MaxSeconds} s of frame time, got '{T(k)}' (move the wall clock with clock+ for longer spans)"));
            return v;
        }
        int Whole(int k, string what, int max = int.MaxValue)
        {
            var s = T(k);
            // NumberStyles.None allows digits only: +5, -1 and 1e3 are refused, and so is a number
            // too large for an int.
            if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
                throw Err($"{what} must be a whole number ≥ 0, got '{s}'");
            if (v > max) throw Err(FormattableString.Invariant($"{what} must be at most {max}, got '{s}'"));
            return v;
        }
        double Coordinate(int k, string what, double bound)
        {
            var v = Num(k, what);
            if (Math.Abs(v) > bound) throw Err(FormattableString.Invariant($"{what} must lie between -{bound} and {bound}, got '{T(k)}'"));
            return v;
        }
        // Reads two tokens, k and k + 1. The bounds are checked as doubles, before the narrowing
        // to float.
        Vector2 Point(int k) => new((float)Coordinate(k, "X", MaxCanvasCoordinate), (float)Coordinate(k + 1, "Y", MaxCanvasCoordinate));
        Vector2 WorldPoint(int k) => new((float)Coordinate(k, "X", MaxWorldCoordinate), (float)Coordinate(k + 1, "Y", MaxWorldCoordinate));
        string NameAt(int k) => Unquote(T(k), lineNo, word);
        StatePath PathAt(int k)
        {
            if (!StatePath.TryParse(T(k), out var p, out var error)) throw Err(error);
            return p;
        }
        ScriptCommand Make(CommandKind kind) => new() { Line = lineNo, Source = line, Kind = kind };

        switch (word)
        {
            case "frames":
                Need(1, 1, "frames N");
                // The limit keeps a mistyped count from running practically without end.
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Frames, Count = Whole(1, "N", MaxFrames) };
            case "wait":
                Need(1, 1, "wait S");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Wait, Seconds = Duration(1, "S") };
            case "step":
            {
                Need(1, 1, "step S");
                var s = Num(1, "S");
                // Zero must be refused: the session divides by the step to count frames, and its
                // waits would never advance.
                if (s <= 0 || s > 10) throw Err($"the frame time must be above 0 and at most 10 s, got '{T(1)}'");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Step, Seconds = s };
            }
            case "press":
                Need(2, 2, "press X Y");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Press, A = Point(1) };
            case "move":
                Need(2, 2, "move X Y");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Move, A = Point(1) };
            case "release":
                Need(0, 0, "release");
                return Make(CommandKind.Release);
            case "tap":
                Need(2, 2, "tap X Y");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Tap, A = Point(1) };
            case "click":
                Need(1, 2, "click NAME [WAIT]");
                // Without WAIT the value stays null, which is not the same as 0: null takes the
                // run's default, while 0 means a single try with no waiting.
                return new ScriptCommand
                {
                    Line = lineNo, Source = line, Kind = CommandKind.Click, Name = NameAt(1),
                    WaitSeconds = args == 2 ? Duration(2, "WAIT") : null,
                };
            case "hold":
                Need(2, 2, "hold NAME S");
                // There is no WAIT here, so the search for the target uses the run's default; S
                // counts only the time the finger is down.
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Hold, Name = NameAt(1), Seconds = Duration(2, "S") };
            case "tap-world":
                Need(2, 2, "tap-world X Y");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.TapWorld, A = WorldPoint(1) };
            case "drag-world":
                Need(5, 5, "drag-world X1 Y1 X2 Y2 S");
                // Tokens 1 and 2 are the start, 3 and 4 the end, and 5 the duration.
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.DragWorld, A = WorldPoint(1), B = WorldPoint(3), Seconds = Duration(5, "S") };
            case "tap-tanuki":
                Need(1, 2, "tap-tanuki I [WAIT]");
                return new ScriptCommand
                {
                    Line = lineNo, Source = line, Kind = CommandKind.TapTanuki, Count = Whole(1, "I"),
                    WaitSeconds = args == 2 ? Duration(2, "WAIT") : null,
                };
            case "tap-object":
                Need(1, 2, "tap-object NAME [WAIT]");
                return new ScriptCommand
                {
                    Line = lineNo, Source = line, Kind = CommandKind.TapObject, Name = NameAt(1),
                    WaitSeconds = args == 2 ? Duration(2, "WAIT") : null,
                };
            case "drag-tanuki":
                Need(2, 2, "drag-tanuki I J");
                // Only the form of the indexes is checked here; whether such tanukis exist is
                // found out while running.
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.DragTanuki, Count = Whole(1, "I"), Count2 = Whole(2, "J") };
            case "background": Need(0, 0, "background"); return Make(CommandKind.Background);
            case "foreground": Need(0, 0, "foreground"); return Make(CommandKind.Foreground);
            case "quit": Need(0, 0, "quit"); return Make(CommandKind.Quit);
            case "offline": Need(0, 0, "offline"); return Make(CommandKind.Offline);
            case "online": Need(0, 0, "online"); return Make(CommandKind.Online);
            case "restart": Need(0, 0, "restart"); return Make(CommandKind.Restart);
            case "dump": Need(0, 0, "dump"); return Make(CommandKind.Dump);
            case "clock":
            {
                Need(1, 1, "clock ISO-8601");
                var s = Unquote(T(1), lineNo, word);
                if (!HeadlessRunner.TryParseClock(s, out var t)) throw Err($"'{s}' is not an ISO-8601 date and time (2026-12-22T09:30:00)");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Clock, Time = t };
            }
            case "clock+":
            {
                Need(1, 1, "clock+ S");
                // Uses Num rather than NonNegative, because a negative shift moves the clock back.
                var shift = Num(1, "S");
                if (Math.Abs(shift) > MaxClockShift)
                    throw Err(FormattableString.Invariant($"S must lie between -{MaxClockShift} and {MaxClockShift} seconds (about a hundred years), got '{T(1)}'"));
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.ClockAdd, Seconds = shift };
            }
            case "unfocus": Need(0, 0, "unfocus"); return Make(CommandKind.Unfocus);
            case "focus": Need(0, 0, "focus"); return Make(CommandKind.Focus);
            case "key":
            {
                Need(1, 1, "key NAME");
                var name = NameAt(1);
                // Resolved now, so an unknown key is reported before the run starts. The message
                // lists the valid names but leaves out None.
                if (!Input.TryParseKey(name, out var key))
                    throw Err($"unknown key '{name}' (one of {string.Join(", ", Enum.GetNames<GameKey>().Where(n => n != nameof(GameKey.None)))})");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Key, Key = key, Name = name };
            }
            case "expect-error":
            {
                if (args < 1) throw Err("expected 'expect-error TEXT'");
                var text = TextValue(Rest(1, toks.Count), lineNo, word);
                // Every line contains the empty text, so it would allow any error at all.
                if (text.Length == 0) throw Err("TEXT must not be empty");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.ExpectError, Text = text };
            }
            case "remote":
                if (args < 2) throw Err("expected 'remote KEY VALUE'");
                // KEY is one token, quoted if it holds spaces, while VALUE takes the rest of the
                // line and needs no quotes.
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Remote, Name = NameAt(1), Text = TextValue(Rest(2, toks.Count), lineNo, word) };
            case "set":
            {
                if (args < 2) throw Err("expected 'set PATH VALUE'");
                var path = PathAt(1);
                var valueText = Rest(2, toks.Count);
                JsonNode? node;
                // Parsed once here, so a bad literal stops the script before it runs. With set
                // coin 5000 the node is the number 5000, while "5000" in quotes would be a text.
                try { node = JsonNode.Parse(valueText); }
                catch (JsonException) { throw Err(NotJson(valueText)); }
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Set, Path = path, Node = node, Text = valueText };
            }
            case "pref-set":
                if (args < 1) throw Err("expected 'pref-set KEY [VALUE]'");
                // With no VALUE the text is 1. An empty text has to be written as "", which
                // TextValue turns into an empty string.
                return new ScriptCommand
                {
                    Line = lineNo, Source = line, Kind = CommandKind.PrefSet, Name = NameAt(1),
                    Text = args >= 2 ? TextValue(Rest(2, toks.Count), lineNo, word) : "1",
                };
            case "pref-delete":
                Need(1, 1, "pref-delete KEY");
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.PrefDelete, Name = NameAt(1) };
            case "expect":
                if (args < 3) throw Err("expected 'expect PATH OP VALUE'");
                // VALUE runs to the end of the line, so a list may contain spaces, as in [1, 2].
                return new ScriptCommand { Line = lineNo, Source = line, Kind = CommandKind.Expect, Condition = ParseCondition(PathAt(1), T(2), Rest(3, toks.Count), Err) };
            case "until":
                // The last token is S and VALUE is whatever lies between the operator and it. In
                // until coin >= 100 5 there are five tokens: VALUE is token 3 (100) and S is token
                // 4 (5).
                if (args < 4) throw Err("expected 'until PATH OP VALUE S'");
                return new ScriptCommand
                {
                    Line = lineNo, Source = line, Kind = CommandKind.Until,
                    Condition = ParseCondition(PathAt(1), T(2), Rest(3, toks.Count - 1), Err),
                    Seconds = Duration(toks.Count - 1, "S"),
                };
            default:
                // Command words are matched exactly, so Tap with a capital also ends up here.
                throw new ScriptError(lineNo, $"unknown command '{word}'");
        }
    }

    /// <summary>
    /// The caller's Err comes in as a function, so messages here begin with the right command word
    /// and carry its line number.
    /// </summary>
    private static Condition ParseCondition(StatePath path, string opText, string valueText, Func<string, ScriptError> err)
    {
        if (!Condition.TryParseOp(opText, out var op)) throw err($"unknown operator '{opText}' (one of == != < <= > >= contains)");
        JsonElement value;
        try
        {
            using var doc = JsonDocument.Parse(valueText);
            // The element must be cloned, as it would otherwise become unusable when the document
            // is disposed at the end of this block.
            value = doc.RootElement.Clone();
        }
        catch (JsonException) { throw err(NotJson(valueText)); }
        // The operator and value are passed on as typed too, beside their parsed forms.
        return new Condition(path, op, opText, value, valueText);
    }

    /// <summary>
    /// Adds a hint when the value looks like a bare word: for set name Bob it suggests "Bob". Other
    /// mistakes get only the general message.
    /// </summary>
    private static string NotJson(string text) =>
        $"VALUE must be a JSON literal (12, \"text\", true, null, [1,2]), got {text}" +
        (text.Length > 0 && (char.IsLetter(text[0]) || text[0] == '_') ? $" (a text needs quotes: \"{text}\")" : "");

    /// <summary>A name or key: as written, or the text of a quoted JSON string.</summary>
    private static string Unquote(string token, int lineNo, string word)
    {
        // Only a leading quote makes it a JSON string; a token with quotes further in is returned
        // unchanged.
        if (!token.StartsWith('"')) return token;
        try
        {
            var s = JsonSerializer.Deserialize(token, RunnerJson.Default.String);
            if (s != null) return s;
        }
        catch (JsonException) { }
        // Also reached when something follows the closing quote, as in "a"b, because the whole
        // token has to be one JSON string.
        throw new ScriptError(lineNo, $"{word}: bad quoted text {token}");
    }

    /// <summary>A free text value: the rest of the line as written, or the text of one quoted JSON string.</summary>
    private static string TextValue(string rest, int lineNo, string word)
    {
        // More lenient than Unquote. A value such as "a" and "b" starts and ends with quotes but
        // is not one JSON string, so the failed parse is ignored and the text is kept as typed.
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"')
        {
            try
            {
                var s = JsonSerializer.Deserialize(rest, RunnerJson.Default.String);
                if (s != null) return s;
            }
            catch (JsonException) { }
        }
        return rest;
    }
}
