/*
 * Compares what reflection finds with what StaticState knows: StateFields lists the static fields
 * that can change, and each type holding one must have a registered reset or a process-wide
 * reason. The other tests change a holder, call a reset and look at the values again, or drive
 * EngineHost frames and FrameClock directly. Small private classes serve as samples for the search
 * and the registry. The state under test belongs to the whole process, so the constructor makes
 * sure the resets are registered and Dispose runs them after each test.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

// Static state: every holder of the engine and the game is in the registry, a reset returns the
// holders to their start values, and the engine's frame moves the clock and the audio on itself.
[Collection("Engine")]
public sealed class StaticStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this call is repeated and has to be
    /// harmless the second time.
    /// </summary>
    public StaticStateTests() => GameStatics.EnsureRegistered();

    /// <summary>
    /// Runs after failed tests as well, so a holder left changed by one case does not reach the
    /// next.
    /// </summary>
    public void Dispose()
    {
        StaticState.ResetAll();
        // Drops the cue that the audio test registers, so that later tests do not find it.
        AudioManager.ClearCues();
    }

    // ---- every holder is known -------------------------------------------------------------------

    [Fact]
    public void Every_static_holder_of_the_engine_and_the_game_is_registered_or_process_wide()
    {
        // Any type of each assembly will do to name it. What remains are types with neither a
        // reset nor a declared reason, grouped so the failure message has one line per type with
        // its fields.
        var unknown = new[] { typeof(EngineHost).Assembly, typeof(GameEntry).Assembly }
            .SelectMany(StateFields)
            .Where(p => !StaticState.IsRegistered(p.Type) && StaticState.ProcessWideReason(p.Type) == null)
            .GroupBy(p => p.Type.FullName, StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(p => p.Field.Name))}")
            .ToList();
        Assert.True(unknown.Count == 0,
            "static state that no reset covers; register its reset in EngineStatics or GameStatics, or declare it process-wide with its reason:\n"
            + string.Join('\n', unknown));
    }

    [Fact]
    public void The_search_finds_the_kinds_of_state_that_hide()
    {
        // Runs the same search over the test assembly and keeps the hits in Hiding, whose fields
        // cover the cases to be told apart.
        var found = StateFields(typeof(StaticStateTests).Assembly)
            .Where(p => p.Type == typeof(Hiding)).Select(p => p.Field.Name).ToHashSet();
        // A plain field, an auto-property, an event, a read-only list or dictionary that is filled at run time.
        Assert.Contains("Count", found);
        // An auto-property's value lives in a compiler-made field of this name, so the search sees
        // the field and not the property.
        Assert.Contains("<Name>k__BackingField", found);
        Assert.Contains("Changed", found);
        Assert.Contains("Seen", found);
        Assert.Contains("ByName", found);
        // Not state: constants, a read-only value, a get-only property, a fixed table, a read-only view.
        Assert.DoesNotContain("Limit", found);
        Assert.DoesNotContain("Origin", found);
        Assert.DoesNotContain("<Fixed>k__BackingField", found);
        Assert.DoesNotContain("Table", found);
        Assert.DoesNotContain("View", found);
        // Compiler-made holders (the lambda cache of this class) are not the code's own state.
        Assert.DoesNotContain(StateFields(typeof(StaticStateTests).Assembly), p => p.Type.IsDefined(typeof(CompilerGeneratedAttribute)));
    }

    /// <summary>
    /// Its reset copies the frame count as it is at that moment, which reveals the order of the
    /// steps: 0 if the clock was reset first, 1 if not. Registering a type twice throws, so the
    /// test checks before it registers this one.
    /// </summary>
    private static class OrderProbe
    {
        /// <summary>
        /// Starts at -1, a value the frame count does not take here, so a reset that did not run is
        /// not mistaken for one that saw 0.
        /// </summary>
        public static int FrameCountSeen = -1;
    }

    [Fact]
    public void A_reset_runs_the_engine_holders_before_the_game_holders()
    {
        // A holder outside the engine is of the game's step; by the time it resets, the engine's clock has.
        if (!StaticState.IsRegistered(typeof(OrderProbe)))
            StaticState.Register(typeof(OrderProbe), () => OrderProbe.FrameCountSeen = Time.FrameCount);
        Assert.Equal(StaticState.Layer.Game, StaticState.LayerOf(typeof(OrderProbe)));
        // One tick brings the frame count to 1; without it the count would be 0 before and after
        // the reset and prove nothing.
        TestScenes.Fresh().Tick(0.1f);
        Assert.Equal(1, Time.FrameCount);
        StaticState.ResetAll();
        Assert.Equal(0, OrderProbe.FrameCountSeen);

        // The engine's step alone leaves the game's holders as they are.
        CommonData.goldenTime = 5;
        // The value 5 has to survive this call and go to 0 with GameStatics.Reset, which shows
        // that the two steps can be run apart.
        EngineHost.ResetStatics();
        Assert.Equal(5, CommonData.goldenTime);
        GameStatics.Reset();
        Assert.Equal(0, CommonData.goldenTime);
    }

    // ---- a reset returns holders to their start values -------------------------------------------

    private static readonly Dictionary<string, (Action Dirty, Func<bool> AtStart)> Holders = new()
    {
        ["Time"] = (() => { TestScenes.Fresh().Tick(0.5f); Time.TimeScale = 0; }, () => Time.TimeScale == 1 && Time.FrameCount == 0 && Time.RealtimeSinceStartup == 0),
        ["Input"] = (() => Input.Feed(new[] { new PointerSample(0, new Vector2(5, 5), true) }, new Vector2(5, 5)), () => Input.TouchCount == 0 && !Input.MouseHeld),
        ["Prefs"] = (() => Prefs.SetString("OpInit", "1"), () => !Prefs.HasKey("OpInit")),
        ["Platform"] = (() => { Platform.TargetFrameRate = 30; Platform.SplashFinished = false; }, () => Platform.TargetFrameRate == 60 && Platform.SplashFinished),
        ["Scene"] = (() => Scene.Current = new Scene(), () => Scene.Current == null),
        ["AudioManager"] = (() => { AudioManager.MasterVolume = 0.25f; AudioManager.Muted = true; AudioManager.SeSettingCheck = () => false; },
            () => AudioManager.MasterVolume == 1 && !AudioManager.Muted && AudioManager.SeSettingCheck == null),
        ["AudioOptions"] = (() => AudioOptions.MusicVolume = 10, () => AudioOptions.MusicVolume == 100 && AudioManager.PlayerMusicVolume == 1),
        ["CommonData"] = (() => { CommonData._storageAll = new StorageAll(); CommonData.goldenTime = 5; }, () => CommonData._storageAll == null && CommonData.goldenTime == 0),
        ["Fever"] = (() => TanukiIsland.Game.FeverTime.Fever.FeverLevel = 4, () => TanukiIsland.Game.FeverTime.Fever.FeverLevel == 1),
        ["AdsReloadSec"] = (() => { AdsReloadSec.reloadSec = 3; AdsReloadSec.rewardReloadPermit = true; }, () => AdsReloadSec.reloadSec == 20 && !AdsReloadSec.rewardReloadPermit),
        ["Vibration"] = (() => Vibration.Supported = false, () => Vibration.Supported),
        ["WorldText"] = (() => WorldText.LabelCanvas = new Scene().Create("labels"), () => WorldText.LabelCanvas == null),
        ["PauseMenu"] = (() => PauseMenu.QuitRequest = () => { }, () => PauseMenu.QuitRequest == null),
        ["LocalNoticeCenter"] = (() => LocalNoticeCenter.Schedule("c", "t", "x", 0, 60, new DateTime(2026, 1, 1)), () => LocalNoticeCenter.All.Count == 0),
    };

    /// <summary>
    /// Hands over names alone, and the test looks up the pair of delegates. Each holder then shows
    /// as a case of its own under a readable name.
    /// </summary>
    public static TheoryData<string> HolderNames() => new(Holders.Keys);

    [Theory]
    [MemberData(nameof(HolderNames))]
    public void A_reset_returns_the_holder_to_its_start(string holder)
    {
        var (dirty, atStart) = Holders[holder];
        dirty();
        // Guards the case itself: if the change did nothing, the check after the reset would pass
        // without testing anything. For "Time", one tick makes the frame count 1 and the scale is
        // set to 0, so the start check must fail here.
        Assert.False(atStart(), "the case does not change the holder");
        StaticState.ResetAll();
        Assert.True(atStart());
    }

    [Fact]
    public void What_the_host_owns_survives_a_reset()
    {
        var lines = new List<string>();
        var oldSink = Log.Sink;
        // Log lines now go into the list. If the reset put another sink in place, the line written
        // after it would not arrive.
        Log.Sink = lines.Add;
        try
        {
            RemoteConfigOverrides.Set("fever_time", "9");
            StaticState.ResetAll();
            Log.Info("after");
            Assert.Contains(lines, l => l.Contains("after", StringComparison.Ordinal));
            Assert.True(RemoteConfigOverrides.TryGet("fever_time", out var v) && v == "9");
        }
        finally
        {
            // The reset leaves both of these alone, so the test has to put them back by hand, even
            // when an assertion fails.
            Log.Sink = oldSink;
            RemoteConfigOverrides.Clear();
        }
    }

    // ---- the registry's own rules ----------------------------------------------------------------

    private static class Twice { }
    /// <summary>
    /// Goes into the process-wide list first, to try the refusal from the other side than Twice
    /// does.
    /// </summary>
    private static class Both { }
    private static class NoReason { }

    /// <summary>
    /// A private field and a property with a private setter, so Nulls has to reach them by name
    /// through reflection. IsSet is true while both hold a value.
    /// </summary>
    private static class Private
    {
        private static object? _hidden = new();
        public static string? Name { get; private set; } = "start";
        public static bool IsSet => _hidden != null && Name != null;
    }

    [Fact]
    public void The_registry_refuses_a_holder_twice_a_holder_in_both_lists_and_an_empty_reason()
    {
        StaticState.Register(typeof(Twice), () => { });
        Assert.Throws<InvalidOperationException>(() => StaticState.Register(typeof(Twice), () => { }));
        // Each type may stand in one list: it is either reset or declared to need no reset. A type
        // in both would leave open which of the two holds.
        Assert.Throws<InvalidOperationException>(() => StaticState.ProcessWide(typeof(Twice), "a cache"));
        StaticState.ProcessWide(typeof(Both), "a cache");
        Assert.Throws<InvalidOperationException>(() => StaticState.Register(typeof(Both), () => { }));
        // A reason of blanks counts as no reason.
        Assert.Throws<ArgumentException>(() => StaticState.ProcessWide(typeof(NoReason), " "));
        // The refused call left nothing behind: the type still has no reason on record.
        Assert.Null(StaticState.ProcessWideReason(typeof(NoReason)));
    }

    [Fact]
    public void Nulls_empties_private_members_and_names_a_missing_one_at_once()
    {
        // Builds the reset but does not run it; the check on the next line relies on both values
        // still being there.
        var reset = StaticState.Nulls(typeof(Private), "_hidden", "Name");
        Assert.True(Private.IsSet);
        reset();
        Assert.False(Private.IsSet);
        // A misspelt name fails when the reset is built, not later when it runs, and the message
        // names the member.
        var e = Assert.Throws<ArgumentException>(() => StaticState.Nulls(typeof(Private), "_gone"));
        Assert.Contains("_gone", e.Message, StringComparison.Ordinal);
        // Count is an int and cannot hold null, so it is refused as well.
        Assert.Throws<ArgumentException>(() => StaticState.Nulls(typeof(Hiding), "Count"));
    }

    // ---- the frame moves the clock and the audio -------------------------------------------------

    [Fact]
    public void A_frame_moves_a_frame_clock_by_its_time_and_advances_the_audio_once()
    {
        var dir = Directory.CreateTempSubdirectory("tanuki-static-").FullName;
        try
        {
            var start = new DateTime(2026, 5, 1, 12, 0, 0);
            var clock = new FrameClock(start);
            var host = new EngineHost(new HeadlessHost(dir, clock));
            // The clip is silent; the test reads the fade value and not the sound.
            AudioManager.RegisterCue("BGM/test", () => new SoundClip(new float[4800]), 0.1f);
            AudioManager.FadeInBGM("BGM/test", 1f);
            // 30 frames are 0.5 s, half of the one-second fade. Audio advanced twice per frame
            // would already have finished the fade at 1.
            for (int i = 0; i < 30; i++) host.Frame(1 / 60f, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
            // Nobody moves the clock in this test; the host does so inside Frame, by the time it
            // is given.
            Assert.Equal(0.5, (clock.Now - start).TotalSeconds, 6);
            Assert.Equal(0.5f, AudioManager.GetBgmFade("BGM/test"), 3);

            // A manual clock is the caller's: frames leave it where it is.
            var manual = new ManualClock(start);
            host = new EngineHost(new HeadlessHost(dir, manual));
            host.Frame(1 / 60f, ReadOnlySpan<PointerSample>.Empty, Vector2.Zero);
            Assert.Equal(start, manual.Now);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_frame_clock_sums_an_hour_of_frames_without_drift_and_stops_at_the_calendar_ends()
    {
        var start = new DateTime(2026, 1, 1);
        var clock = new FrameClock(start);
        // 60 frames a second for 3600 seconds.
        for (int i = 0; i < 216_000; i++) clock.Move(1 / 60f);
        // 1/60f is not exactly a sixtieth, so the expected sum uses the same float and its
        // rounding is not taken for drift. A frame is about 166,666.67 ticks: cutting each one to
        // whole ticks would lose over 14 ms in the hour, while one tick is allowed here.
        double exact = 216_000 * (double)(1 / 60f) * TimeSpan.TicksPerSecond;
        Assert.InRange((clock.Now - start).Ticks, exact - 1, exact + 1);

        clock.Set(DateTime.MaxValue.AddSeconds(-1));
        // The clock is one second before the last date, so two seconds do not fit. TryMove refuses
        // and leaves the time alone, whereas Move goes as far as it can and stops at the end.
        Assert.False(clock.TryMove(2));
        Assert.Equal(DateTime.MaxValue.AddSeconds(-1), clock.Now);
        clock.Move(2);
        Assert.Equal(DateTime.MaxValue, clock.Now);

        clock.Set(DateTime.MinValue.AddSeconds(1));
        // Time may also run backwards; five seconds back from one second after the first date
        // stops at that date.
        clock.Move(-5);
        Assert.Equal(DateTime.MinValue, clock.Now);
        Assert.True(clock.TryMove(10));
        Assert.Equal(DateTime.MinValue.AddSeconds(11), clock.Now);
    }

    // ---- the search ------------------------------------------------------------------------------

    private static class Hiding
    {
        public const int Limit = 3;
        /// <summary>
        /// Read-only and of a type that cannot be filled, so its value stays as it was set.
        /// </summary>
        public static readonly Vector2 Origin = Vector2.Zero;
        public static readonly string[] Table = { "a", "b" };
        /// <summary>
        /// The property has no setter, and its declared type offers no way to add. The search goes
        /// by the declared type, not by the object stored in it.
        /// </summary>
        public static IReadOnlyList<string> View { get; } = Array.Empty<string>();
        public static int Fixed { get; } = 1;
        public static int Count = Limit;
        public static string Name { get; set; } = "";
        /// <summary>
        /// The compiler keeps the handlers in a private field with the event's own name; the search
        /// recognises it by that name.
        /// </summary>
        public static event Action? Changed;
        /// <summary>
        /// The reference is fixed but the contents are not: entries added at run time would outlive
        /// a test.
        /// </summary>
        public static readonly List<string> Seen = new();
        public static readonly Dictionary<string, int> ByName = new();
        public static void Raise() => Changed?.Invoke();
        /// <summary>
        /// The lambda captures no locals, so the compiler caches it in a static field of a class it
        /// makes. That gives the search something it must leave out.
        /// </summary>
        public static Func<int> Later => () => Count + Limit;
    }

    /// <summary>
    /// The static fields that can change: every one that is not read-only, auto-properties and events
    /// included, and read-only ones that hold a collection that can be filled. Arrays count as tables.
    /// </summary>
    private static IEnumerable<(Type Type, FieldInfo Field)> StateFields(Assembly asm)
    {
        // DeclaredOnly keeps a type from listing static members of its base types, so a field is
        // reported for the type that declares it.
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in asm.GetTypes())
        {
            if (IsCompilerMade(type)) continue;
            var events = type.GetEvents(flags).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var f in type.GetFields(flags))
            {
                if (f.IsLiteral) continue;
                // Compiler-made fields are passed over, except the two kinds that carry the code's
                // own state: the backing fields of auto-properties and the fields behind events.
                if (f.IsDefined(typeof(CompilerGeneratedAttribute))
                    && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) && !events.Contains(f.Name)) continue;
                // A field that can be assigned counts whatever its type is; a read-only one counts
                // when its contents can change.
                if (!f.IsInitOnly || IsFillable(f.FieldType)) yield return (type, f);
            }
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        // Looks at the enclosing types too, because a type nested in a compiler-made one need not
        // be marked itself. A name beginning with '<' cannot be written in C# and so is the
        // compiler's.
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static bool IsFillable(Type t)
    {
        // Arrays have to be ruled out first: they implement ICollection and would pass the test
        // below.
        if (t.IsArray || t == typeof(string)) return false;
        var ns = t.Namespace ?? "";
        // Immutable and frozen collections implement the collection interfaces too, but their
        // contents cannot be changed in place.
        if (ns.StartsWith("System.Collections.Immutable", StringComparison.Ordinal) || ns.StartsWith("System.Collections.Frozen", StringComparison.Ordinal)) return false;
        // The read-only wrappers also implement these interfaces, so they are excluded by their
        // generic definition, whatever the element type is.
        if (t.IsGenericType && t.GetGenericTypeDefinition() is var g
            && (g == typeof(System.Collections.ObjectModel.ReadOnlyCollection<>) || g == typeof(System.Collections.ObjectModel.ReadOnlyDictionary<,>))) return false;
        // The non-generic interfaces catch types such as Queue<T>, which does not implement
        // ICollection<T>.
        if (typeof(ICollection).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t)) return true;
        // Catches types such as HashSet<T>, which has the generic interface alone. GetInterfaces
        // does not list the type itself, so it is appended for fields declared as ICollection<T>.
        return t.GetInterfaces().Append(t).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
    }
}
