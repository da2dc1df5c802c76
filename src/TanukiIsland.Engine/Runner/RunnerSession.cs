/*
 * Carries out parsed script commands one at a time against a headless engine and reports the
 * outcome as JSON dumps or failures. Execute is the way in: it boots the game on the first command
 * that needs one, then turns the command into frames, finger positions, platform events or a
 * check. Frames run only through Frame, which sends the shared finger fields to the engine and
 * gathers the sounds played. Dumps and conditions both go through WriteState and reuse one buffer,
 * so a result must be read before the next state is written. Conditions that do not hold and waits
 * that run out end in a RunnerFailure.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TanukiIsland.Engine.Runner;

/// <summary>The state of one headless run: the host, the engine, the game, the finger and the recorded sound.</summary>
internal sealed class RunnerSession : IDisposable
{
    private readonly RunnerOptions _options;
    private readonly TextWriter _output;
    private readonly Func<IRunnerGame> _factory;
    private readonly string _dataDir;
    /// <summary>
    /// True only when the folder name was made up here, so Dispose never deletes a folder the
    /// caller named.
    /// </summary>
    private readonly bool _ownsDataDir;
    /// <summary>
    /// The host is built on this same object, so clock commands act on the host's clock. It
    /// outlives a restart, which therefore leaves the wall time as it was.
    /// </summary>
    private readonly FrameClock _clock;
    /// <summary>
    /// One host serves all starts of the run, so a reachability change made before a restart still
    /// holds after it.
    /// </summary>
    private readonly HeadlessHost _host;
    private readonly RecordingAudioOutput _audio = new();
    /// <summary>
    /// Kept across restarts and copied into the boot options at each start, so a value added while
    /// a game runs is only handed over at the next start.
    /// </summary>
    private readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    /// <summary>
    /// Sounds gathered since the last dump. Checks read the list without clearing it, so a
    /// condition can still find a sound from many frames back.
    /// </summary>
    private readonly List<string> _sounds = new();
    private readonly Targets _targets = new();

    /// <summary>
    /// Rewound and overwritten by each WriteState; anything parsed over its memory is valid only
    /// until then.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _writer;
    /// <summary>
    /// The filter handed to the game. Its Only value must be set before WriteState is called.
    /// </summary>
    private readonly StateFields _fields = new();
    private readonly HashSet<string> _textNames = new(StringComparer.Ordinal);
    private readonly List<string> _prefKeys = new();
    /// <summary>
    /// Entries stay for the whole run, restarts included, so one expectation can allow several
    /// later errors.
    /// </summary>
    private readonly List<ExpectedError> _expectedErrors = new();
    private readonly List<string> _errorLines = new();
    /// <summary>
    /// Taken before the constructor body runs, so errors logged while the engine is being built
    /// count, and earlier ones do not.
    /// </summary>
    private ErrorMark _errorMark = Log.Mark();

    private EngineHost _engine;
    /// <summary>
    /// Null until the first command that needs a game, and again after a restart; it stays set
    /// after quit.
    /// </summary>
    private IRunnerGame? _game;
    private int _starts;
    // The wall clock is kept as a base plus seconds since it, so that thousands of frames add up exactly
    // (adding each frame's time to a DateTime drops the fraction of a tick every frame).
    private float _step = 1f / 60f;
    private bool _fingerDown;
    /// <summary>
    /// Keeps the last point after a release, because Frame sends a position with the finger up as
    /// well.
    /// </summary>
    private Vector2 _finger;

    public RunnerSession(RunnerOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
        _factory = options.GameFactory ?? HeadlessRunner.GameFactory;
        if (string.IsNullOrEmpty(options.DataDir))
        {
            _dataDir = Path.Combine(Path.GetTempPath(), "tanuki-run-" + Guid.NewGuid().ToString("N")[..12]);
            _ownsDataDir = true;
        }
        else _dataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(_dataDir);
        _clock = new FrameClock(options.Clock ?? SystemClock.Instance.Now);
        _host = new HeadlessHost(_dataDir, _clock) { IsNetworkReachable = !options.Offline };
        // The relaxed encoder leaves characters such as é, < and & unescaped, so texts stay
        // readable in a dump.
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // Only the engine is made here; the game waits for EnsureStarted, so set-up commands can
        // still shape its boot.
        _engine = NewEngine();
    }

    private EngineHost NewEngine()
    {
        var engine = new EngineHost(_host, _options.Fonts);
        // The output is static state of AudioManager, so it is set again for each engine to keep
        // the sounds coming to this session's recorder.
        AudioManager.SetOutput(_audio);
        // Without this, a finger held down at a restart would show up as a press in the first
        // frame of the new engine.
        _fingerDown = false;
        return engine;
    }

    public void Dispose()
    {
        (_game as IDisposable)?.Dispose();
        _game = null;
        // Takes the recorder out of the static slot, so sound played after this session no longer
        // reaches it.
        AudioManager.SetOutput(new SilentAudioOutput());
        _writer.Dispose();
        if (_ownsDataDir)
        {
            // A file still in use leaves the temporary folder behind rather than turning a
            // finished run into a failed one.
            try { Directory.Delete(_dataDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // ---- commands ------------------------------------------------------------------------------

    public void Execute(ScriptCommand c)
    {
        // Set-up commands must not boot the game, because they decide what it boots with. Restart
        // is left out too, as it would start a game only to drop it at once.
        if (!ScriptParser.IsSetup(c.Kind) && c.Kind != CommandKind.Restart) EnsureStarted();
        switch (c.Kind)
        {
            case CommandKind.Frames: for (int i = 0; i < c.Count; i++) Frame(); break;
            // FramesFor rounds a part of a frame up: at the default step of 1/60 s, wait 1 runs 60
            // frames and wait 0.02 (1.2 steps) runs 2. Its small tolerance stops a quotient a hair
            // above a whole number from adding a frame.
            case CommandKind.Wait: { int n = FramesFor(c.Seconds); for (int i = 0; i < n; i++) Frame(); break; }
            case CommandKind.Step: _step = (float)c.Seconds; break;
            // Only the fields change here. The engine learns of the press in the next frame, so a
            // press and release with no frame between them go unnoticed.
            case CommandKind.Press: _fingerDown = true; _finger = c.A; break;
            case CommandKind.Move: _finger = c.A; break;
            case CommandKind.Release: _fingerDown = false; break;
            case CommandKind.Tap: TapAt(c.A); break;
            case CommandKind.TapWorld: TapAt(_engine.Scene.Camera.WorldToScreen(c.A)); break;
            case CommandKind.Click: TapAt(WaitForElement(c)); break;
            case CommandKind.Hold:
            {
                // The press starts only after the target has become clickable, so the waiting time
                // is not part of the hold.
                var p = WaitForElement(c);
                _fingerDown = true; _finger = p;
                // At least one frame runs with the finger down, even for a hold of 0 s; the frame
                // after the loop delivers the release.
                int n = Math.Max(1, FramesFor(c.Seconds));
                for (int i = 0; i < n; i++) Frame();
                _fingerDown = false;
                Frame();
                break;
            }
            case CommandKind.DragWorld:
            {
                var cam = _engine.Scene.Camera;
                // The start is converted once, but the end goes in as a function, so it follows
                // the camera if that moves during the drag.
                Drag(cam.WorldToScreen(c.A), () => cam.WorldToScreen(c.B), c.Seconds);
                break;
            }
            case CommandKind.TapObject:
            {
                Vector2 p = default;
                // The lambda writes the point into p at each attempt, so after WaitFor it holds
                // the one from the attempt that succeeded.
                WaitFor(c, () => (_targets.FindObject(_engine.Scene, c.Name, out p, out var why), why));
                TapAt(p);
                break;
            }
            case CommandKind.TapTanuki:
            {
                var w = WaitForTanuki(c, c.Count);
                TapAt(_engine.Scene.Camera.WorldToScreen(w));
                break;
            }
            case CommandKind.DragTanuki:
            {
                var from = WaitForTanuki(c, c.Count);
                var last = WaitForTanuki(c, c.Count2);
                var cam = _engine.Scene.Camera;
                Drag(cam.WorldToScreen(from), () =>
                {
                    // The target's position is asked for again at each step, so a moving tanuki is
                    // followed. If it disappears, the drag finishes at the last place it was seen.
                    last = _game!.TanukiPosition(c.Count2) ?? last;
                    return cam.WorldToScreen(last);
                }, 0.3);
                break;
            }
            // Focus goes before the pause, and Foreground undoes the two in reverse.
            case CommandKind.Background: _engine.Focus(false); _engine.Pause(true); break;
            case CommandKind.Foreground: _engine.Pause(false); _engine.Focus(true); break;
            case CommandKind.Quit: _engine.Quit(); break;
            // Focus alone: the window lost or regained focus but was not minimised, so the game keeps running.
            case CommandKind.Unfocus: _engine.Focus(false); break;
            case CommandKind.Focus: _engine.Focus(true); break;
            case CommandKind.Key: _engine.PressKey(c.Key); break;
            // Only registers the text; CheckErrors does the matching. The command therefore has to
            // come before the one that logs the error.
            case CommandKind.ExpectError: _expectedErrors.Add(new ExpectedError(c)); break;
            case CommandKind.Clock: _clock.Set(c.Time); break;
            case CommandKind.ClockAdd:
                if (!_clock.TryMove(c.Seconds))
                    throw new RunnerFailure(FormattableString.Invariant($"{c.Source}: the wall clock would leave the calendar (it shows {_clock.Now:yyyy-MM-dd'T'HH:mm:ss})"));
                break;
            case CommandKind.Offline: SetReachable(false); break;
            case CommandKind.Online: SetReachable(true); break;
            case CommandKind.Remote: _remote[c.Name] = c.Text; break;
            case CommandKind.Set:
                // A JsonNode can have only one parent, so the game gets a clone it may attach to
                // its own tree. A null node stands for the JSON literal null.
                try { _game!.SetSaveField(c.Path!, c.Node?.DeepClone()); }
                catch (Exception e) when (e is not RunnerFailure) { throw new RunnerFailure($"set {c.Path} {c.Text}: {e.Message}"); }
                break;
            case CommandKind.PrefSet: Prefs.SetString(c.Name, c.Text); break;
            case CommandKind.PrefDelete: Prefs.DeleteKey(c.Name); break;
            case CommandKind.Restart: Restart(); break;
            case CommandKind.Dump: Dump(); break;
            case CommandKind.Expect:
            {
                var cond = c.Condition!;
                if (!Check(cond, out var actual))
                    throw new RunnerFailure($"{c.Source} failed: {cond.Path} is {actual}");
                break;
            }
            case CommandKind.Until: Until(c); break;
            // Reached only when a CommandKind is added without a case here.
            default: throw new InvalidOperationException($"no runner for {c.Kind}");
        }
    }

    /// <summary>
    /// Does nothing while a game exists, so it can be called ahead of each command.
    /// </summary>
    private void EnsureStarted()
    {
        if (_game != null) return;
        var game = _factory();
        // Stored before Boot, so Dispose still releases a game whose Boot threw.
        _game = game;
        var boot = new RunnerBootOptions
        {
            Seed = _options.Seed,
            SettingsFile = _options.SettingsFile,
            DataDir = _dataDir,
            Offline = !_host.IsNetworkReachable,
            AdsFail = _options.AdsFail,
            RemoteOverrides = new Dictionary<string, string>(_remote, StringComparer.Ordinal),
            StartCount = _starts++,
        };
        try { game.Boot(_engine, boot); }
        catch (Exception e) { throw new RunnerFailure($"the game failed to start: {e.GetType().Name}: {e.Message}"); }
        // Picks up what was played during Boot, before a first frame has run.
        CollectSounds();
    }

    private void Restart()
    {
        // The old game is told to quit while it still exists and before the preferences are saved,
        // so keys it writes on quit are included in the save.
        if (_game != null) _engine.Quit();
        Prefs.Save(); // keys set after quit reach the next start
        (_game as IDisposable)?.Dispose();
        _game = null;
        // The next game is not booted yet; the first command that needs it does that, which leaves
        // room for remote, pref-set and the like after restart.
        _engine = NewEngine();
    }

    private void SetReachable(bool reachable)
    {
        _host.IsNetworkReachable = reachable;
        // Before the first start there is no game to tell; EnsureStarted then passes the host's
        // flag on as Offline.
        _game?.SetNetworkReachable(reachable);
    }

    // ---- frames and the finger -----------------------------------------------------------------

    private int FramesFor(double seconds) => seconds <= 0 ? 0 : (int)Math.Ceiling(seconds / _step - 1e-6);

    private void Frame()
    {
        // Also catches a quit the game asked for itself, which the parser cannot foresee from the
        // script.
        if (_engine.QuitRequested) throw new RunnerFailure($"the game has quit (at frame {Time.FrameCount}); no frame runs until restart");
        // A real request the game waits on (a configuration read, an internet check) is given the real
        // time it needs, up to its own time-out, before the simulated frames run on.
        PendingIo.WaitIdle();
        Span<PointerSample> pointers = stackalloc PointerSample[1];
        pointers[0] = new PointerSample(0, _finger, _fingerDown);
        _engine.Frame(_step, pointers, _finger);
        CollectSounds();
    }

    // ---- errors ----------------------------------------------------------------------------------

    private sealed class ExpectedError
    {
        public ExpectedError(ScriptCommand c) { Command = c; }
        public ScriptCommand Command { get; }
        public bool Seen { get; set; }
    }

    /// <summary>
    /// Fails the run when an error line was logged since the last check that no <c>expect-error</c> before it
    /// allows; marks the expectations that were met.
    /// </summary>
    public void CheckErrors()
    {
        _errorLines.Clear();
        int n = Log.CopyErrorsSince(_errorMark, _errorLines);
        // Moved on before the lines are judged, so each error line is examined in one check only,
        // even if that check throws.
        _errorMark = Log.Mark();
        if (n == 0) return;
        foreach (var line in _errorLines)
        {
            bool allowed = false;
            // The loop does not stop at the first match: one error line marks all the expectations
            // whose text it contains. The comparison is case-sensitive.
            foreach (var e in _expectedErrors)
                if (line.Contains(e.Command.Text, StringComparison.Ordinal)) { e.Seen = true; allowed = true; }
            if (!allowed)
                throw new RunnerFailure($"an error was logged: {line}" + (n > 1 ? $" ({n} error lines in all)" : ""));
        }
    }

    /// <summary>At the end of the script: every <c>expect-error</c> must have met its error.</summary>
    public ScriptCommand? UnmetExpectedError()
    {
        foreach (var e in _expectedErrors)
            if (!e.Seen) return e.Command;
        return null;
    }

    /// <summary>
    /// Needs two frames, one with the finger down and one with it up, because the engine sees a
    /// single finger state per frame.
    /// </summary>
    private void TapAt(Vector2 p)
    {
        _fingerDown = true; _finger = p;
        Frame();
        _fingerDown = false;
        Frame();
    }

    private void Drag(Vector2 from, Func<Vector2> to, double seconds)
    {
        _fingerDown = true; _finger = from;
        Frame();
        // Even a drag of 0 s gets one moving frame. With the press and release frames, 0.3 s at
        // the default step comes to 1 + 18 + 1 = 20 frames.
        int n = Math.Max(1, FramesFor(seconds));
        for (int k = 1; k <= n; k++)
        {
            // The last step has factor 1, so the finger ends exactly on the point that to() gave
            // in that frame.
            _finger = Vector2.Lerp(from, to(), k / (float)n);
            Frame();
        }
        _fingerDown = false;
        Frame();
    }

    /// <summary>Runs frames until <paramref name="attempt"/> succeeds, at most the line's WAIT or the run's default.</summary>
    private void WaitFor(ScriptCommand c, Func<(bool ok, string why)> attempt)
    {
        double limit = c.WaitSeconds ?? _options.TargetWaitSeconds, waited = 0;
        while (true)
        {
            // The attempt comes before the time check, so a limit of 0 still gives one try and
            // runs no frame.
            var (ok, why) = attempt();
            if (ok) return;
            // The tolerance absorbs rounding in the summed steps, which could otherwise cost one
            // more frame.
            if (waited >= limit - 1e-9)
                throw new RunnerFailure($"{c.Source}: {why}" + (limit > 0 ? FormattableString.Invariant($" (waited {waited:0.##} s)") : ""));
            Frame();
            waited += _step;
        }
    }

    private Vector2 WaitForElement(ScriptCommand c)
    {
        Vector2 p = default;
        WaitFor(c, () => (_targets.FindClickable(_engine.Scene, c.Name, out p, out var why), why));
        return p;
    }

    private Vector2 WaitForTanuki(ScriptCommand c, int index)
    {
        Vector2 w = default;
        WaitFor(c, () =>
        {
            var pos = _game!.TanukiPosition(index);
            if (pos is { } v) w = v;
            return (pos != null, $"there is no tanuki {index}");
        });
        return w;
    }

    private void CollectSounds()
    {
        // Moves the names out of the recorder into the list that lasts until the next dump.
        var played = _audio.DrainPlayed();
        for (int i = 0; i < played.Count; i++) _sounds.Add(played[i]);
    }

    // ---- state -----------------------------------------------------------------------------------

    private void Dump()
    {
        _fields.Only = null;
        WriteState(null);
        _output.WriteLine(Encoding.UTF8.GetString(_buffer.WrittenSpan));
        // Each dump thus lists only the sounds played since the dump before it.
        _sounds.Clear();
    }

    private void Until(ScriptCommand c)
    {
        var cond = c.Condition!;
        double waited = 0;
        while (true)
        {
            // Tested before a frame runs, so a condition that already holds takes no time at all.
            if (Check(cond, out var actual)) return;
            if (waited >= c.Seconds - 1e-9)
                throw new RunnerFailure(FormattableString.Invariant($"{c.Source} did not hold within {c.Seconds} s: {cond.Path} is {actual}"));
            Frame();
            waited += _step;
        }
    }

    /// <summary>Evaluates a condition over the state, building only the top-level field its path starts in.</summary>
    private bool Check(Condition cond, out string actual)
    {
        var path = cond.Path;
        _fields.Only = path.Root;
        string? textName = null;
        // A path such as texts.Title needs one entry, so the walk may stop there. An index or
        // length depends on all entries, so then the whole object is written.
        if (path.Root == "texts" && path.Segments.Count > 1 && path.Segments[1] is { IsIndex: false } s && s.Name != "length") textName = s.Name;
        WriteState(textName);
        // The document reads straight from the shared buffer, so the value is compared and turned
        // into text before this method returns.
        using var doc = JsonDocument.Parse(_buffer.WrittenMemory);
        var value = path.Evaluate(doc.RootElement);
        bool holds = cond.Holds(value);
        actual = holds ? "" : value.ToString();
        return holds;
    }

    /// <summary>Writes the state object (the fields <see cref="_fields"/> asks for) into <see cref="_buffer"/>.</summary>
    private void WriteState(string? onlyText)
    {
        // Commands that run no frame, such as a key or a focus change, may have played sounds
        // since the last collection.
        CollectSounds();
        _buffer.ResetWrittenCount();
        // Also drops whatever an earlier state write left half finished when it threw.
        _writer.Reset(_buffer);
        var w = _writer;
        string? only = _fields.Only;
        bool Own(string name) => only == null || only == name;

        w.WriteStartObject();
        if (Own("frame")) w.WriteNumber("frame", Time.FrameCount);
        if (Own("time")) w.WriteNumber("time", Math.Round(Time.ElapsedTime, 6));
        if (Own("realTime")) w.WriteNumber("realTime", Math.Round(Time.RealtimeSinceStartup, 6));
        if (Own("timeScale")) w.WriteNumber("timeScale", Time.TimeScale);
        if (Own("clock")) w.WriteString("clock", _clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture));
        if (Own("quit")) w.WriteBoolean("quit", _engine.QuitRequested);
        // Skipped when the single wanted field is one of the runner's own, since Wants would
        // refuse it to the game anyway.
        if (_game != null && (only == null || !HeadlessRunner.RunnerFields.Contains(only)))
        {
            int depth = w.CurrentDepth;
            try { _game.WriteState(w, _fields); }
            catch (Exception e) { throw new RunnerFailure($"the game's state could not be written: {e.GetType().Name}: {e.Message}"); }
            // An unclosed object would swallow the fields that follow, so the depth must be back
            // where it was.
            if (w.CurrentDepth != depth) throw new RunnerFailure("the game's state could not be written: it left a JSON object or list open");
        }
        if (Own("prefs"))
        {
            _prefKeys.Clear();
            _prefKeys.AddRange(Prefs.Keys);
            // Ordinal order keeps dumps independent of the order in which the store lists its
            // keys.
            _prefKeys.Sort(StringComparer.Ordinal);
            w.WriteStartArray("prefs");
            foreach (var k in _prefKeys) w.WriteStringValue(k);
            w.WriteEndArray();
        }
        if (Own("sounds"))
        {
            w.WriteStartArray("sounds");
            foreach (var s in _sounds) w.WriteStringValue(s);
            w.WriteEndArray();
        }
        if (Own("music"))
        {
            if (_audio.Music is { } m) w.WriteString("music", m);
            else w.WriteNull("music");
        }
        if (Own("texts")) WriteTexts(w, onlyText);
        w.WriteEndObject();
        // The writer holds bytes back until it is flushed; without this the buffer would lack the
        // end of the state.
        w.Flush();
    }

    /// <summary>
    /// Every active object that shows text → the text (tags included), in hierarchy order; the first of
    /// several objects with one name wins. With <paramref name="only"/> the walk stops at that name.
    /// </summary>
    private void WriteTexts(Utf8JsonWriter w, string? only)
    {
        w.WriteStartObject("texts");
        _textNames.Clear();
        var roots = _engine.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (WalkTexts(roots[i], w, only)) break;
        w.WriteEndObject();
    }

    private bool WalkTexts(SceneObject o, Utf8JsonWriter w, string? only)
    {
        // Returning here skips the children too. That is why ActiveSelf is enough: the walk only
        // gets to an object through active parents.
        if (!o.ActiveSelf || o.IsDestroyed) return false;
        if (only == null || o.Name == only)
        {
            string? shown = null;
            var t = o.GetComponent<Text>();
            // A disabled Text counts as showing nothing, and the game is asked only about objects
            // that have no Text at all.
            if (t != null) { if (t.Enabled) shown = t.Value; }
            else if (_game != null) shown = _game.TextShownBy(o);
            // A name is taken only once an object actually shows text, so a silent object does not
            // hide a later one of the same name. The set also keeps duplicate properties out of
            // the JSON.
            if (shown != null && _textNames.Add(o.Name))
            {
                w.WriteString(o.Name, shown);
                if (only != null) return true;
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (WalkTexts(children[i].Owner, w, only)) return true;
        return false;
    }
}
