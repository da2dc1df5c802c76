using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Game;

namespace TanukiIsland.Desktop.Tools;

/// <summary>
/// A situation of the game that the benchmark measures: how the real game is brought there, and what
/// the finger does on each measured frame. A frame in which what is shown changes in kind (a tanuki
/// comes or goes, a coin sets off or lands, a page or a row is written anew) is an event frame; the
/// others are the steady state, which should make no garbage.
/// </summary>
internal abstract class Situation
{
    public abstract string Name { get; }
    /// <summary>The logic target at the 99th percentile, in ms.</summary>
    public virtual double LogicTargetMs => 0.5;
    /// <summary>The drawing target at 540 × 960, in ms, and whether it holds for the slowest frame (not the 99th percentile).</summary>
    public virtual bool DrawTargetOnMax => false;
    public virtual bool FirstPlayTutorialSeen => true;
    public virtual int Frames => 1200;

    /// <summary>Boots to the usable title; most situations go on into play.</summary>
    public void Reach(GameDriver d)
    {
        d.RunUntil(() => d.TitleUsable, 15, "the usable title");
        Prepare(d);
    }

    protected abstract void Prepare(GameDriver d);

    /// <summary>Sets the finger for measured frame <paramref name="i"/>; true when it makes something happen.</summary>
    public virtual bool Before(GameDriver d, int i) => false;

    /// <summary>A summary of what is on show; a frame that changes it is an event frame.</summary>
    public long Signature(GameDriver d) => Own(d) * 31 + TextSignature(d);

    /// <summary>What this situation adds to the summary (counts of what comes and goes).</summary>
    protected virtual long Own(GameDriver d) => 0;

    private readonly List<TanukiIsland.Engine.UI.Text> _texts = new();

    /// <summary>Which strings the active texts show: a text written anew (even with the same words) changes it.</summary>
    private long TextSignature(GameDriver d)
    {
        _texts.Clear();
        d.Scene.FindComponents(_texts);
        long h = 17;
        foreach (var t in _texts)
            if (t.Owner.ActiveInHierarchy) h = h * 1_000_003 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.Value);
        return h;
    }

    protected static void Play(GameDriver d)
    {
        d.Gm.OnStartButton();
        d.RunUntil(() => d.Gm.CurrentState == GameManager.GameState.INGAME && !d.Gm.isRunning, 10, "play");
    }
}

/// <summary>The title screen, idle.</summary>
internal sealed class TitleSituation : Situation
{
    public override string Name => "title";

    // The idle title: the loading gauge has run out and the title has come in.
    protected override void Prepare(GameDriver d)
    {
        d.RunUntil(TanukiIsland.Desktop.Window.GameWindow.TitleUsable, 15, "the usable title");
        d.Seconds(2);
    }
}

/// <summary>
/// Normal play with the island full at level 10 and 25 tanukis (the most a finger holds) lifted by one
/// swipe; the finger then circles slowly with the bunch hanging from it. The island's own limit at
/// level 10 is below 25, so the limit is raised to 25 for this situation.
/// </summary>
internal sealed class IslandSituation : Situation
{
    public const int Held = Const.HOLDING_MAX;

    public override string Name => $"normal play: island full, {Held} held by a swipe";

    protected override void Prepare(GameDriver d)
    {
        var s = CommonData._storageAll!;
        s.islandLevel = CommonData.island.Length;
        foreach (var e in s.animalWrap!.animals) { e.isMeet = 1; e.meetCount = 10; }
        d.Gm.makeIsland();
        CommonData.MakeLottey();
        Play(d);
        var spawner = d.Gm.animalSpawner!;
        spawner.StopNormalSpawning();
        spawner.ModeChangeAppearChara();
        d.Frames(2);
        CommonData.animalMax = Held;
        // Five rows of five standing tanukis across the island's middle.
        var placed = new List<AnimalController>();
        for (int i = 0; i < Held; i++)
        {
            var a = new Animal();
            float x = RowX(i % 5), y = RowY(i / 5);
            a.Init(Animal.STATE.APPEAR_TREE, x, y);
            a.instance!.GetComponent<AnimalStatus>()!.animal = a;
            spawner.UpPopCount(1);
            spawner.AppearCharaList.Add(a.instance);
            placed.Add(a.instance.GetComponent<AnimalController>()!);
        }
        d.Frames(1);
        foreach (var c in placed)
        {
            c.orginPos = new Vector3(c.Transform.Position.X, c.Transform.Position.Y, Utilties.CalcOrderZPos(c.Transform.Position.Y));
            c.setState(Animal.STATE.WALK);
            c.addX = 0; c.addY = 0; c.moveSec = 1000;
        }
        d.Frames(2);
        // The spawner goes on, and finds the island full.
        spawner.StartNormalSpawning();
        // The swipe: row by row, in one stroke, through every tanuki's body.
        var path = new List<Vector2>();
        for (int r = 0; r < 5; r++)
        {
            float y = RowY(r) + 0.4f;
            bool ltr = r % 2 == 0;
            path.Add(new Vector2(ltr ? RowX(0) - 0.6f : RowX(4) + 0.6f, y));
            path.Add(new Vector2(ltr ? RowX(4) + 0.6f : RowX(0) - 0.6f, y));
        }
        d.Finger = d.ScreenOfWorld(path[0]); d.Down = true;
        d.Frame();
        for (int k = 1; k < path.Count; k++)
        {
            var from = path[k - 1]; var to = path[k];
            int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.15f);
            for (int j = 1; j <= steps; j++)
            {
                d.Finger = d.ScreenOfWorld(Vector2.Lerp(from, to, j / (float)steps));
                d.Frame();
            }
        }
        for (int j = 1; j <= 30; j++) { d.Finger = d.ScreenOfWorld(Vector2.Lerp(path[^1], Centre, j / 30f)); d.Frame(); }
        d.Seconds(2);
        if (spawner.holdingCount != Held)
            throw new InvalidOperationException($"the swipe held {spawner.holdingCount} tanukis, not {Held} (" +
                string.Join(",", spawner.AppearCharaList.Select(o => o.GetComponent<AnimalStatus>()?.animal?.state.ToString() ?? "?")) + $"; state {d.Gm.CurrentState}, dialogs {string.Join(",", Dialogs(d))})");
    }

    // Rows above the bonfire, so that the bunch never reaches it: the held hang in rings under the
    // finger (the second ring 1.6 units down, the third 2.4), and the fire's trigger reaches up to
    // about 1.25. The first row is swept with eight already held (its own and those they touch
    // above), so it lies high enough for the second ring; the finger circles high enough for the third.
    private static readonly Vector2 Centre = new(0, 4.6f);
    private const float CircleRadius = 0.6f;

    private static float RowX(int c) => -3.6f + c * 1.6f;
    private static float RowY(int r) => 2.6f + r * 0.8f;

    private static List<string> Dialogs(GameDriver d) { var l = new List<string>(); d.Gm.OpenDialogNames(l); return l; }

    public override bool Before(GameDriver d, int i)
    {
        float t = i * GameDriver.Step;
        d.Finger = d.ScreenOfWorld(Centre + new Vector2(MathF.Cos(t) * CircleRadius, MathF.Sin(t) * CircleRadius));
        return false;
    }

    protected override long Own(GameDriver d)
    {
        var sp = d.Gm.animalSpawner!;
        return sp.AppearCharaList.Count * 1000L + sp.holdingCount;
    }
}

/// <summary>
/// Fever time with twenty dancers: every three seconds a dancer is dragged into another and the pair is
/// collected (the spawner brings two new ones), and ten coins fly to the coin icon.
/// </summary>
internal sealed class FeverSituation : Situation
{
    private const int Period = 180;
    private int _coinsLaunched;

    public override string Name => "fever: 20 dancers, a pair, 10 coins flying";
    public override double LogicTargetMs => 0.4;

    protected override void Prepare(GameDriver d)
    {
        Play(d);
        var gm = d.Gm;
        gm.feverTime = 100000;
        gm.OnFeverFireWood();
        d.RunUntil(() => gm.IsFeverRunning, 20, "fever time");
        var spawner = gm.animalSpawner!;
        d.RunUntil(() => spawner.AppearCharaList.Count >= spawner.maxFeverNum && Dancing(spawner) >= spawner.maxFeverNum, 40, "twenty dancers");
        d.Seconds(1);
    }

    private static int Dancing(AnimalSpawner s)
    {
        int n = 0;
        foreach (var o in s.AppearCharaList)
            if (o.GetComponent<AnimalStatus>()?.animal is { state: Animal.STATE.FEVER_DANCE }) n++;
        return n;
    }

    private static AnimalController? DancerAt(AnimalSpawner s, int skip)
    {
        foreach (var o in s.AppearCharaList)
        {
            var c = o.GetComponent<AnimalController>();
            if (c?.animal is { state: Animal.STATE.FEVER_DANCE } && skip-- == 0) return c;
        }
        return null;
    }

    public override bool Before(GameDriver d, int i)
    {
        var gm = d.Gm;
        var spawner = gm.animalSpawner!;
        var phase = i % Period;
        if (phase == 0)
        {
            // The finger takes a dancer...
            var a = DancerAt(spawner, 0);
            if (a == null) return false;
            d.Finger = d.ScreenOfWorld(new Vector2(a.Transform.Position.X, a.Transform.Position.Y + 0.5f));
            d.Down = true;
            _dragged = a;
            _target = DancerAt(spawner, 1);
            return true;
        }
        if (phase < 40 && _dragged != null && _target != null && d.Down)
        {
            // ...and carries it onto another, where the pair forms.
            var to = new Vector2(_target.Transform.Position.X, _target.Transform.Position.Y + 0.5f);
            var from = d.Finger;
            d.Finger = Vector2.Lerp(from, d.ScreenOfWorld(to), 0.25f);
            if (_dragged.animal is not { state: Animal.STATE.HOLDING or Animal.STATE.FEVER_DANCE }) { d.Down = false; return true; }
            return false;
        }
        if (phase == 40) { d.Down = false; d.Finger = new Vector2(-1, -1); return true; }
        if (phase == 60)
        {
            var coins = gm.feverPanelComponent?.feverHeader?.coinMove;
            if (coins != null && coins.InFlight == 0)
            {
                coins.StartSequence(coins.Init());
                _coinsLaunched++;
                return true;
            }
        }
        return false;
    }

    private AnimalController? _dragged, _target;

    protected override long Own(GameDriver d)
    {
        var sp = d.Gm.animalSpawner!;
        var coins = d.Gm.feverPanelComponent?.feverHeader?.coinMove;
        int finished = 0;
        long motions = 0;
        foreach (var o in sp.AppearCharaList)
        {
            var a = o.GetComponent<AnimalStatus>()?.animal;
            if (a is { state: Animal.STATE.FEVER_FINISH }) finished++;
            // A dancer that starts a new motion (posing, leaving) changes what is shown.
            if (a?.SkeletonAnimation is { IsValid: true } sa && sa.AnimationState.GetCurrent(0) is { } e)
                motions = motions * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e);
        }
        return sp.AppearCharaList.Count * 1_000_000L + Dancing(sp) * 10_000L + finished * 100L + (coins?.AppearCoin.Count ?? 0) + Fever.FeverLevel * 100_000_000L + motions;
    }
}

/// <summary>The menu open on the tanuki list of a record with all 20 kinds, scrolled by the wheel to the bottom and back.</summary>
internal sealed class MenuSituation : Situation
{
    private const float WheelPerFrame = 0.2f;
    private ScrollRect? _scroll;
    private float _direction = 1;
    private long _rowWrites;

    public override string Name => "menu: tanuki list (20 kinds) scrolled down and up";
    public override bool DrawTargetOnMax => true;

    protected override void Prepare(GameDriver d)
    {
        var s = CommonData._storageAll!;
        for (int i = 0; i < s.animalWrap!.animals.Length; i++)
        {
            var e = s.animalWrap.animals[i];
            e.isMeet = 1; e.meetCount = 12 + i * 37; e.level = 1 + i % 8;
        }
        s.coin = 123_456_789;
        d.Gm.makeIsland();
        CommonData.MakeLottey();
        Play(d);
        d.Gm.animalSpawner!.StopNormalSpawning();
        d.Gm.OnMenuButton();
        d.RunUntil(() => Time.TimeScale == 0 && AnimManager.instance is not { isTransition: true } && d.Gm.menuPanel!.ActiveInHierarchy, 5, "the open menu");
        if (d.Gm.menuTabs!.current != MenuTabs.Page.TANUKI) { d.Gm.menuTabs.Show(MenuTabs.Page.TANUKI, sound: false); d.Frames(1); }
        var list = d.Gm.menuTabs.pages[(int)MenuTabs.Page.TANUKI]!.GetComponentInChildren<InfiniteScroll>()!;
        list.onUpdateItem += (_, _) => _rowWrites++;
        _scroll = list.Transform.Parent!.Owner.GetComponent<ScrollRect>();
        d.Finger = d.ScreenOf((_scroll!.Viewport ?? _scroll.Rect).Owner);
        d.Down = false;
        d.Seconds(1);
    }

    public override bool Before(GameDriver d, int i)
    {
        var s = _scroll!;
        if (_direction > 0 && s.NormalizedPosition >= 0.999f) _direction = -1;
        else if (_direction < 0 && s.NormalizedPosition <= 0.001f) _direction = 1;
        d.Scroll = -_direction * WheelPerFrame;
        return false;
    }

    protected override long Own(GameDriver d) => _rowWrites;
}

/// <summary>The first-play tutorial, its arrows tapped to slide from the first page to the last and back.</summary>
internal sealed class TutorialSituation : Situation
{
    private const int Period = 45;
    private TutorialDialog? _dialog;
    private bool _forward = true;

    public override string Name => "tutorial: pages sliding";
    public override bool FirstPlayTutorialSeen => false;

    protected override void Prepare(GameDriver d)
    {
        Play(d);
        d.RunUntil(() => (_dialog = d.Scene.FindComponent<TutorialDialog>()) != null && AnimManager.instance is not { isTransition: true }, 10, "the tutorial");
        d.Seconds(1);
    }

    public override bool Before(GameDriver d, int i)
    {
        var t = _dialog!;
        int phase = i % Period;
        if (phase == 0)
        {
            if (_forward && t.currentPage >= t.maxPage) _forward = false;
            else if (!_forward && t.currentPage <= 1) _forward = true;
            var arrow = _forward ? t.nextButton : t.beforeButton;
            if (arrow == null || !arrow.ActiveInHierarchy) return false;
            d.Finger = d.ScreenOf(arrow);
            d.Down = true;
            return true;
        }
        if (phase == 1) { d.Down = false; return true; }
        return false;
    }

    protected override long Own(GameDriver d) => _dialog!.currentPage;
}

/// <summary>
/// A still island: play on a first-level island that nobody touches. Tanukis come out of the trees and
/// the pond, walk, visit the fire and pay; the fire burns and the ambient motion runs. What a window
/// left open in a corner of the screen shows most of the time.
/// </summary>
internal sealed class StillIslandSituation : Situation
{
    public override string Name => "still island: level 1, nothing touched";

    protected override void Prepare(GameDriver d)
    {
        Play(d);
        // Long enough for the first tanukis to have come out and be walking about.
        d.Seconds(6);
    }

    protected override long Own(GameDriver d) => d.Gm.animalSpawner!.AppearCharaList.Count;
}
