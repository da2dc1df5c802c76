/*
 * Checks the engine's basics through small scenes: frame order, sequences, object lifetime,
 * contacts, movement, UI clicks and layout, rich text, draw order, preferences and the camera.
 * Most tests take a fresh scene, add components that log or count, step it with Tick and compare
 * what was recorded. Rendering tests build a DrawList from the scene and read its commands back.
 * Time, Input, Prefs and the log sink are static, so the class shares the "Engine" collection,
 * whose tests don't run in parallel.
 */
using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

[Collection("Engine")]
public class EngineCoreTests
{
    /// <summary>
    /// Writes a word to the list for each callback it gets. The list comes from the test, so
    /// entries from sequences and phase probes can go into the same one and the order between them
    /// shows.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Log;
        public Probe(List<string> log) { Log = log; }
        protected internal override void Awake() => Log.Add("awake");
        protected internal override void Start() => Log.Add("start");
        protected internal override void Update() => Log.Add("update");
        protected internal override void LateUpdate() => Log.Add("late");
        protected internal override void OnDestroy() => Log.Add("destroy");
        protected internal override void OnTriggerEnter(Collider2D other) => Log.Add("enter:" + other.Owner.Name);
        protected internal override void OnTriggerExit(Collider2D other) => Log.Add("exit:" + other.Owner.Name);
    }

    /// <summary>
    /// Adds nothing to Component; it only gives a sequence something to belong to.
    /// </summary>
    private sealed class Runner : Component { }

    private static Scene NewScene() => TestScenes.Fresh();

    /// <summary>
    /// The order matters to game code: sequences see what Update did, LateUpdate sees positions
    /// after physics, and destroyed objects go last.
    /// </summary>
    [Fact]
    public void FrameRunsItsPhasesInOrder()
    {
        var scene = NewScene();
        var log = new List<string>();
        var o = scene.Create("probe");
        o.AddComponent(new Probe(log));
        var seq = o.AddComponent<Runner>();
        IEnumerator Routine() { while (true) { log.Add("sequence"); yield return null; } }
        // The probe is told of phases by name. Only those without a component callback are logged
        // here, as the others would show up twice.
        scene.PhaseProbe = p => { if (p is "physics" or "systems" or "destroy") log.Add(p); };
        scene.Tick(1 / 60f);
        seq.StartSequence(Routine());
        // Drops awake, start and the rest of the first frame, along with anything logged while the
        // sequence was being started, so that just one steady frame is compared.
        log.Clear();
        scene.Tick(1 / 60f);
        Assert.Equal(new[] { "update", "sequence", "physics", "late", "systems", "destroy" }, log);
    }

    /// <summary>
    /// Awake runs inside AddComponent, before it returns. Start waits for the first tick and comes
    /// before that tick's Update, so code may still set up other objects between the two.
    /// </summary>
    [Fact]
    public void AwakeAtOnceStartBeforeFirstUpdate()
    {
        var scene = NewScene();
        var log = new List<string>();
        scene.Create("p").AddComponent(new Probe(log));
        Assert.Equal(new[] { "awake" }, log);
        scene.Tick(0.016f);
        Assert.Equal(new[] { "awake", "start", "update", "late" }, log);
    }

    /// <summary>
    /// 60 ticks are one second of real time, enough for the 0.5 s real wait, while at scale 0 the
    /// scaled wait gets nowhere. With the scale back at 1 it needs 30 ticks; the 31st leaves room
    /// for rounding.
    /// </summary>
    [Fact]
    public void ScaledWaitHoldsWhilePausedAndRealWaitDoesNot()
    {
        var scene = NewScene();
        var host = scene.Create("h").AddComponent<Runner>();
        bool scaled = false, real = false;
        IEnumerator A() { yield return new WaitSeconds(0.5f); scaled = true; }
        IEnumerator B() { yield return new WaitRealSeconds(0.5f); real = true; }
        host.StartSequence(A());
        host.StartSequence(B());
        Time.TimeScale = 0;
        for (int i = 0; i < 60; i++) scene.Tick(1 / 60f);
        Assert.True(real);
        Assert.False(scaled);
        Time.TimeScale = 1;
        for (int i = 0; i < 31; i++) scene.Tick(1 / 60f);
        Assert.True(scaled);
    }

    /// <summary>
    /// A sequence can wait for a condition, for another routine it yields, or for the handle of a
    /// running sequence. When the condition turns true, the whole chain must finish within one
    /// tick: a frame lost at each level would leave "watcher" out of the list.
    /// </summary>
    [Fact]
    public void WaitUntilNestedAndHandleWaits()
    {
        var scene = NewScene();
        var host = scene.Create("h").AddComponent<Runner>();
        bool flag = false;
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner-start"); yield return new WaitUntil(() => flag); order.Add("inner-end"); }
        IEnumerator Outer() { yield return Inner(); order.Add("outer-after-inner"); }
        var h = host.StartSequence(Outer());
        IEnumerator Watcher() { yield return h; order.Add("watcher"); }
        host.StartSequence(Watcher());
        for (int i = 0; i < 5; i++) scene.Tick(0.1f);
        Assert.Equal(new[] { "inner-start" }, order);
        flag = true;
        scene.Tick(0.1f);
        Assert.Equal(new[] { "inner-start", "inner-end", "outer-after-inner", "watcher" }, order);
        Assert.False(h.IsRunning);
    }

    /// <summary>
    /// Destroy only marks the object. It can still be found until the end of the next tick, where
    /// OnDestroy runs and its sequences stop; the counter then stands still on the tick after.
    /// </summary>
    [Fact]
    public void DestroyedObjectGoesAtFrameEndAndItsSequencesStop()
    {
        var scene = NewScene();
        var log = new List<string>();
        var o = scene.Create("victim");
        o.AddComponent(new Probe(log));
        var host = o.AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var h = host.StartSequence(Count());
        scene.Tick(0.016f);
        scene.Destroy(o);
        Assert.Same(o, scene.Find("victim"));   // still there until the frame ends
        scene.Tick(0.016f);
        Assert.Null(scene.Find("victim"));
        Assert.Contains("destroy", log);
        Assert.False(h.IsRunning);
        int after = ticks;
        scene.Tick(0.016f);
        Assert.Equal(after, ticks);
    }

    /// <summary>
    /// Switching the object off ends its sequences for good instead of pausing them, so the handle
    /// reports that it isn't running.
    /// </summary>
    [Fact]
    public void DeactivatingStopsSequences()
    {
        var scene = NewScene();
        var o = scene.Create("x");
        var host = o.AddComponent<Runner>();
        IEnumerator Forever() { while (true) yield return null; }
        var h = host.StartSequence(Forever());
        o.SetActive(false);
        scene.Tick(0.016f);
        Assert.False(h.IsRunning);
    }

    /// <summary>
    /// Two circles of radius 0.5 touch when their centres are less than 1 apart. The distance goes
    /// from 3 to 0.5 and then to 5, and each place is held for several frames, so a callback raised
    /// per frame would be counted more than once. Only "a" has a probe, so the entries name "b".
    /// </summary>
    [Fact]
    public void TriggerEnterAndExitFireOncePerContact()
    {
        var scene = NewScene();
        var log = new List<string>();
        var a = scene.Create("a"); a.AddComponent(new CircleCollider2D { Radius = 0.5f }); a.AddComponent(new Probe(log));
        var b = scene.Create("b"); b.AddComponent(new CircleCollider2D { Radius = 0.5f });
        b.Transform.LocalPosition = new Vector3(3, 0, 0);
        scene.Tick(0.016f);
        b.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        for (int i = 0; i < 5; i++) scene.Tick(0.016f);
        b.Transform.LocalPosition = new Vector3(5, 0, 0);
        for (int i = 0; i < 5; i++) scene.Tick(0.016f);
        Assert.Equal(1, log.Count(l => l == "enter:b"));
        Assert.Equal(1, log.Count(l => l == "exit:b"));
    }

    /// <summary>
    /// Ten ticks of 0.1 s at 2 units a second make 2 units. At time scale 0 a further tick must not
    /// move the body.
    /// </summary>
    [Fact]
    public void BodyVelocityMovesInScaledTime()
    {
        var scene = NewScene();
        var o = scene.Create("m");
        o.AddComponent(new Body2D { Velocity = new Vector2(2, 0) });
        for (int i = 0; i < 10; i++) scene.Tick(0.1f);
        Assert.Equal(2f, o.Transform.Position.X, 3);
        Time.TimeScale = 0;
        scene.Tick(0.1f);
        Assert.Equal(2f, o.Transform.Position.X, 3);
    }

    /// <summary>
    /// Both buttons cover the middle of the 1080 by 1920 canvas, and the front one, created later,
    /// takes the click. Pressing there and letting go at (900, 300), outside both, is no click, and
    /// neither is a press on a button that isn't interactable.
    /// </summary>
    [Fact]
    public void ClickReachesTopmostButtonOnlyWhenReleasedOverIt()
    {
        var scene = NewScene();
        // Without a raycaster in the scene's events, pointers would not be matched to UI objects.
        scene.Events.UiRaycaster = new UiRaycaster();
        var canvas = UiFactory.Canvas(scene, "c", 0);
        int clicks = 0, behind = 0;
        UiFactory.Button("back", canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400), () => behind++, "OnBack");
        var front = UiFactory.Button("front", canvas, null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), () => clicks++, "OnFront");
        // Feeds one pointer, held or released, and ticks once. Input has to be fed before the tick
        // that reads it, and press and release need a call each, since a click shows only as a
        // change between frames.
        void Frame(bool down, float x, float y)
        {
            Span<PointerSample> p = stackalloc PointerSample[] { new(0, new Vector2(x, y), down) };
            Input.Feed(p, new Vector2(x, y));
            scene.Tick(1 / 60f);
        }
        Frame(true, 540, 960); Frame(false, 540, 960);
        Assert.Equal(1, clicks);
        Assert.Equal(0, behind);
        Frame(true, 540, 960); Frame(true, 900, 300); Frame(false, 900, 300);
        Assert.Equal(1, clicks);
        front.Interactable = false;
        Frame(true, 540, 960); Frame(false, 540, 960);
        Assert.Equal(1, clicks);
        // Listeners can be looked up by the name given when the button was made, as the lambda
        // itself has none to search for.
        Assert.True(front.OnClick.HasListener("OnFront"));
    }

    /// <summary>
    /// Anchor (1, 1) is the canvas corner (1080, 1920). The offset of -50 puts the centre at (1030,
    /// 1870), and half the size on each side gives 980 to 1080 and 1820 to 1920. Corner 0 is the
    /// lowest in x and y, corner 2 the one opposite.
    /// </summary>
    [Fact]
    public void AnchorsPlaceRectanglesInTheCanvas()
    {
        var scene = NewScene();
        var canvas = UiFactory.Canvas(scene, "c", 0);
        var topRight = UiFactory.Rect("tr", canvas, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(100, 100));
        Span<Vector2> corners = stackalloc Vector2[4];
        topRight.Rect.GetWorldCorners(corners);
        Assert.Equal(new Vector2(980, 1820), corners[0]);
        Assert.Equal(new Vector2(1080, 1920), corners[2]);
        Assert.True(topRight.Rect.Contains(new Vector2(1030, 1870)));
    }

    /// <summary>
    /// A span is a stretch of visible text with one style, and tags with no text between them add
    /// none. In the second case the two closing tags after 太 stand together, so 赤, 太 and 大 make
    /// three. Unknown tags, a bad colour value and a tag without its closing bracket stay in the
    /// text as they are, in a single span.
    /// </summary>
    [Theory]
    [InlineData("島にいる<color=#c95a3f>たぬき</color>をタップ", "島にいるたぬきをタップ", 3)]
    [InlineData("<size=50><color=#FF0000>赤<b>太</b></color>大</size>", "赤太大", 3)]
    [InlineData("<unknown>タグ</unknown>", "<unknown>タグ</unknown>", 1)]
    [InlineData("<color=nothex>x</color>", "<color=nothex>x</color>", 1)]
    [InlineData("a<font=FOT PopJoy SDF>12</font>", "a12", 2)]
    [InlineData("閉じない<color=#fff", "閉じない<color=#fff", 1)]
    public void RichTextParsesNestedTagsAndShowsUnknownOnesAsText(string input, string visible, int spans)
    {
        var p = RichText.Parse(input, Color.White, 40, 0);
        Assert.Equal(visible, p.Visible);
        Assert.Equal(spans, p.Spans.Count);
    }

    /// <summary>
    /// A closing tag brings back the value from before its opening tag and leaves the other styles
    /// alone. 赤 is red, 50 and font 0; 数 keeps red and 50 but has font 1; 大 is back to white and
    /// font 0, still at 50 because the size tag is open.
    /// </summary>
    [Fact]
    public void RichTextStylesApplyAndRestore()
    {
        var p = RichText.Parse("<size=50><color=#FF0000>赤<font=FOT PopJoy SDF>数</font></color>大</size>", Color.White, 40, 0);
        Assert.Equal(new Color(1, 0, 0, 1), p.Spans[0].Color);
        Assert.Equal(50, p.Spans[0].Size);
        Assert.Equal(1, p.Spans[1].Font);
        Assert.Equal(Color.White, p.Spans[2].Color);
        Assert.Equal(50, p.Spans[2].Size);
        Assert.Equal(0, p.Spans[2].Font);
    }

    /// <summary>
    /// Each span becomes a text command of its own. The white tag is the telling case: white is
    /// also a usual default, so a renderer that took it for "no colour set" would paint that run in
    /// the label's brown.
    /// </summary>
    [Fact]
    public void ColourTagsKeepTheirOwnColourOverTheLabelColour()
    {
        var scene = NewScene();
        var canvas = UiFactory.Canvas(scene, "c", 0);
        var text = UiFactory.Text("t", canvas, "島<color=#c95a3f>たぬき</color><color=#FFFFFF>白</color>", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100), 40, Color.Hex("#5A3B2A"));
        var list = new DrawList();
        new SceneRenderer(list, scene.Camera, new ApproximateFontMetrics()).Build(scene);
        var runs = list.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(3, runs.Length);
        Assert.Equal(Color.Hex("#5A3B2A"), runs[0].Color);
        Assert.Equal(Color.Hex("#c95a3f"), runs[1].Color);
        Assert.Equal(Color.White, runs[2].Color);
        _ = text;
    }

    /// <summary>
    /// Z -7 is larger than -13, so "back" is drawn first and "front" covers it. The front sprite is
    /// created first, which shows that creation order doesn't decide. Red tells the two apart: 0
    /// for the blue back, 1 for the front.
    /// </summary>
    [Fact]
    public void WorldDrawOrderIsByDepthLargerZFirst()
    {
        var scene = NewScene();
        var front = scene.Create("front"); front.AddComponent(new SpriteRenderer { Sprite = new Sprite(new SpriteDef("f", 10, 10, _ => { })), Color = new Color(1, 0, 0) });
        front.Transform.LocalPosition = new Vector3(0, -3, -13);
        var back = scene.Create("back"); back.AddComponent(new SpriteRenderer { Sprite = new Sprite(new SpriteDef("b", 10, 10, _ => { })), Color = new Color(0, 0, 1) });
        back.Transform.LocalPosition = new Vector3(0, 3, -7);
        var list = new DrawList();
        new SceneRenderer(list, scene.Camera, new ApproximateFontMetrics()).Build(scene);
        Assert.Equal(2, list.Count);
        Assert.Equal(0f, list[0].Color.R);
        Assert.Equal(1f, list[1].Color.R);
    }

    /// <summary>
    /// Reset clears what is in memory, so the values after the second Load can only come from the
    /// file. Quotes, a line break and Japanese text check the escaping. A file that can't be parsed
    /// must not throw: it leaves no keys and logs one line.
    /// </summary>
    [Fact]
    public void PreferencesSurviveAReloadAndADamagedFileStartsEmpty()
    {
        // A folder with a random name keeps runs from reading each other's preferences.
        var dir = Path.Combine(Path.GetTempPath(), "tanuki-prefs-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Prefs.Load(dir);
        Prefs.SetString("OpInit", "1");
        Prefs.SetString("名前", "\"引用\"\n改行");
        Prefs.Save();
        Prefs.Reset();
        Prefs.Load(dir);
        Assert.True(Prefs.HasKey("OpInit"));
        Assert.Equal("\"引用\"\n改行", Prefs.GetString("名前"));
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), "{ not json");
        var lines = new List<string>();
        // The sink is static, so it is cleared in the finally block even if Load throws; otherwise
        // later tests would log into this list.
        TanukiIsland.Engine.Core.Log.Sink = lines.Add;
        try { Prefs.Load(dir); }
        finally { TanukiIsland.Engine.Core.Log.Sink = null; }
        Assert.False(Prefs.HasKey("OpInit"));
        Assert.Single(lines);
        Prefs.Reset();
    }

    /// <summary>
    /// The world's origin lies at the centre of the 1080 by 1920 screen. Converting there and back
    /// must agree to four decimals, also for a point with a negative coordinate.
    /// </summary>
    [Fact]
    public void CameraRoundTripsAndCentresTheWorld()
    {
        var cam = new Camera();
        Assert.Equal(new Vector2(540, 960), cam.WorldToScreen(Vector2.Zero));
        var p = new Vector2(-4.5f, 6f);
        var back = cam.ScreenToWorld(cam.WorldToScreen(p));
        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);
    }
}
