using System.Numerics;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Autoplay;

// The player: each move is a plan of frames with the fingers set for each. Decide looks at what
// is on screen and picks the next move, as a player who keeps the fire busy, takes every balloon
// and leaf, spends acorns and coins as soon as they can, and answers every dialog would.
public sealed partial class Autoplayer
{
    private static readonly HashSet<string> PositiveNames = new(StringComparer.Ordinal)
    {
        "okButton", "nextButton", "closeButton", "yesButton", "OnOK", "NextOnClick", "OnYes", "reviewLaterButton",
        "interstitialCloseButton", "rewardedCloseButton",
    };
    private static readonly string[] PositiveHandlers = { "OnOK", "NextOnClick", "OnYes", "OnLater", "OnInterstitialClose", "OnRewardedClose", "OnResume" };
    // Buttons that leave the game for a web page or the store.
    private static readonly string[] OutsideHandlers = { "OnPrivacyPolicy", "OnTos", "OnMakerPage", "OnMakerApp", "OnBannerClick", "OnCreditButton", "OnPrivacyPolicyButton", "OnTosButton", "OnSend" };
    private static readonly HashSet<string> HudNames = new(StringComparer.Ordinal)
    {
        "menuButton", "healingButton", "immediateFeverBtn", "uiCommentBtn", "backTitleButton", "adBannerFooter", "adBannerCenter", "settingButton", "headerSettingButton",
    };

    private IEnumerable<bool> Decide()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.IsFBDataLoad) return Idle(10);
        if (_o.RandomInput)
        {
            if (_clockOffset >= _nextRestart) { _nextRestart = _clockOffset + Between(3600, 3 * 3600); return RestartMove(); }
            if (_clockOffset >= _nextSleep) { _nextSleep = _clockOffset + Between(1800, 4800); SleepGap(); }
            if (_clockOffset >= _nextBackground) { _nextBackground = _clockOffset + Between(900, 2400); return BackgroundMove(); }
            if (_clockOffset >= _nextBurst) { _nextBurst = _clockOffset + Between(60, 360); return RandomBurst(); }
        }

        CollectReachable();
        // Something over the screen (a dialog, a tutorial, an advert, a result) is answered first.
        var modal = ModalButton(gm);
        // A rewarded video is watched to its end (now and then closed early).
        if (modal != null && modal.Owner.Name == "rewardedCloseButton"
            && (gm.adMob?.Network as HouseAdNetwork)?.Presenter is AdOverlay { RewardedSecondsLeft: > 0 } && !Chance(0.02))
            return Idle(10);
        if (modal != null) return TapButton(modal);

        switch (gm.CurrentState)
        {
            case GameManager.GameState.TITLE:
                if (gm.startButton is { } start && IsReachable(start)) return TapButton(start);
                return Idle(10);
            case GameManager.GameState.INGAME:
            case GameManager.GameState.CLEAR:
                break;
            default:
                // The opening and the ending: a tap now and then moves them on.
                return Chance(0.05) ? Tap(new Vector2(540, 960)) : Idle(10);
        }

        if (gm.IsMenuButton) return MenuMove(gm);
        var spawner = gm.animalSpawner;
        if (spawner == null) return Idle(10);
        switch (spawner.CurrentMode)
        {
            case AnimalSpawner.SpawnMode.FEVER: return FeverMove(spawner);
            case AnimalSpawner.SpawnMode.NORMAL: return IslandMove(gm, spawner);
            default: return Idle(6);
        }
    }

    // ---- what is on screen -----------------------------------------------------------------------

    private void CollectReachable()
    {
        _buttons.Clear();
        _reachable.Clear();
        _engine.Scene.FindComponents(_buttons);
        foreach (var b in _buttons)
        {
            if (b.Owner == null || b.Owner.IsDestroyed || !b.Owner.ActiveInHierarchy || !b.IsInteractable()) continue;
            if (IsOutside(b)) continue;
            if (Reaches(b.Owner, ScreenOf(b.Owner), subtree: false)) _reachable.Add(b);
        }
    }

    private static bool IsOutside(Button b)
    {
        foreach (var h in OutsideHandlers) if (b.OnClick.HasListener(h)) return true;
        return false;
    }

    private bool IsReachable(Button b)
    {
        foreach (var r in _reachable) if (r == b) return true;
        return false;
    }

    private Button? Reachable(string name, SceneObject? under = null)
    {
        foreach (var b in _reachable)
            if (b.Owner.Name == name && (under == null || IsWithin(b.Owner, under))) return b;
        return null;
    }

    /// <summary>
    /// The button to press when something covers the island or the menu: the screen's own buttons
    /// (the menu button, the menu's close button) cannot be reached then. Positive answers come first.
    /// </summary>
    private Button? ModalButton(GameManager gm)
    {
        if (gm.CurrentState is not (GameManager.GameState.INGAME or GameManager.GameState.CLEAR or GameManager.GameState.TITLE)) return null;
        bool covered;
        if (gm.CurrentState == GameManager.GameState.TITLE) covered = gm.startButton != null && gm.startButton.IsInteractable() && !IsReachable(gm.startButton) && gm.titlePanel is { ActiveInHierarchy: true };
        else if (gm.IsMenuButton) covered = Reachable("menuCloseButton") == null;
        else covered = Reachable("menuButton") == null;
        if (DesktopControls.Instance?.PauseMenuOpen == true) covered = true;
        if (!covered) return null;
        Button? best = null, any = null;
        int choices = 0;
        foreach (var b in _reachable)
        {
            if (HudNames.Contains(b.Owner.Name) || b.Owner.Name is "startButton") continue;
            if (b.Owner.Name == "menuCloseButton" && gm.IsMenuButton && gm.CurrentState == GameManager.GameState.INGAME) continue;
            if (b.Owner.Name.EndsWith("Tab", StringComparison.Ordinal)) continue;
            choices++;
            if (_rng.Next(choices) == 0) any = b;
            if (best == null && IsPositive(b)) best = b;
        }
        if (any == null) return null;
        return best != null && !Chance(0.1) ? best : any;
    }

    private static bool IsPositive(Button b)
    {
        if (PositiveNames.Contains(b.Owner.Name)) return true;
        foreach (var h in PositiveHandlers) if (b.OnClick.HasListener(h)) return true;
        return false;
    }

    /// <summary>Whether a press at <paramref name="p"/> goes to <paramref name="target"/> (or, with <paramref name="subtree"/>, into it).</summary>
    private bool Reaches(SceneObject target, Vector2 p, bool subtree) => PointerReach.Reaches(_engine.Scene, target, p, subtree, out _);

    private static bool IsWithin(SceneObject o, SceneObject ancestor) => PointerReach.IsWithin(o, ancestor);

    private Vector2 ScreenOf(SceneObject o) => PointerReach.ScreenPoint(_engine.Scene, o);

    /// <summary>The screen point of a world object when a tap there reaches it.</summary>
    private Vector2? WorldTarget(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return null;
        var p = ScreenOf(o);
        if (p.X < 0 || p.X > 1080 || p.Y < 0 || p.Y > 1920) return null;
        return Reaches(o, p, subtree: true) ? p : null;
    }

    // ---- the island --------------------------------------------------------------------------------

    private static bool Wandering(Animal.STATE s) =>
        s is Animal.STATE.WAIT or Animal.STATE.WALK_INI or Animal.STATE.WALK or Animal.STATE.WALK_BEST or Animal.STATE.APPEAR_POND_SWIM;

    private IEnumerable<bool> IslandMove(GameManager gm, AnimalSpawner spawner)
    {
        // A balloon, its bundle and the gold leaf are taken as soon as they can be.
        var fb = gm.feverBalloon;
        if (fb != null)
        {
            if (WorldTarget(fb.fireWoodBundle) is { } bundle && fb.CurrentPhase == FeverBalloon.Phase.LANDED) return Tap(bundle);
            if (WorldTarget(fb.balloon) is { } balloon) return Tap(balloon);
        }
        // The leaf once: it spins away by itself after the tap.
        if (gm.goldLeaf is { HasLeaf: true } leaf && leaf.goldLeafSkeleton?.Owner is { } lo && lo != _leafTapped
            && WorldTarget(lo) is { } lp)
        {
            _leafTapped = lo;
            return Tap(lp);
        }

        // Shopping: now and then, or when the badge says something can be bought.
        if (_clockOffset >= _nextMenu && gm.CurrentState == GameManager.GameState.INGAME && Reachable("menuButton") is { } menu)
        {
            // A glance at the badge every few seconds; a look round the menu now and then anyway.
            bool worth = MenuOpportunities.Kind() || MenuOpportunities.Island() || MenuOpportunities.Item();
            _nextMenu = _clockOffset + Between(5, 15);
            if (worth || Chance(0.03))
            {
                _menuPage = 0; _menuScrolls = 0; _menuMoves = 0;
                _report.MenuVisits++;
                return TapButton(menu);
            }
        }

        var s = CommonData._storageAll;
        // Acorns: keep the spawn gauge high while there are acorns to spend.
        if (s != null && s.acornEnergy >= 20 && gm.panelFooter is { } footer && footer.spawnLevel() < 5 && Chance(0.25)
            && footer.eventTrigger?.Owner is { ActiveInHierarchy: true } acorn && Reaches(acorn, ScreenOf(acorn), subtree: true))
        {
            _report.AcornHolds++;
            return Hold(ScreenOf(acorn), _rng.Next(30, 150));
        }
        // The advert buttons: a balloon for a video whenever one can be called, acorns for a video when they run out.
        if (Chance(0.2) && Reachable("immediateFeverBtn") is { } call) return TapButton(call);
        if (s != null && s.acornEnergy < 20 && Chance(0.2) && Reachable("healingButton") is { } heal) return TapButton(heal);

        _tanukis.Clear();
        foreach (var o in spawner.AppearCharaList)
        {
            if (o == null || o.IsDestroyed) continue;
            var c = o.GetComponent<AnimalController>();
            if (c?.animal is { } a && !c.isHolding && Wandering(a.state)) _tanukis.Add(c);
        }
        if (_tanukis.Count == 0) return Idle(_rng.Next(6, 20));
        if (_tanukis.Count >= 2 && Chance(0.5)) return SwipeTanukis();
        var t = _tanukis[_rng.Next(_tanukis.Count)];
        if (WorldTarget(t.Owner) is { } tp) return Tap(tp);
        return Idle(4);
    }

    private IEnumerable<bool> SwipeTanukis()
    {
        _report.Swipes++;
        var pts = new List<Vector2>();
        foreach (var t in _tanukis) pts.Add(ScreenOf(t.Owner));
        pts.Sort((a, b) => a.X.CompareTo(b.X));
        return Through(pts, framesPerLeg: _rng.Next(4, 10));
    }

    // ---- fever ---------------------------------------------------------------------------------

    private IEnumerable<bool> FeverMove(AnimalSpawner spawner)
    {
        _tanukis.Clear();
        foreach (var o in spawner.AppearCharaList)
        {
            if (o == null || o.IsDestroyed) continue;
            var c = o.GetComponent<AnimalController>();
            if (c?.animal is { state: Animal.STATE.FEVER_DANCE } && !c.isCalledOnceClick) _tanukis.Add(c);
        }
        if (_tanukis.Count == 0) return Idle(_rng.Next(3, 10));
        var t = _tanukis[_rng.Next(_tanukis.Count)];
        if (_tanukis.Count >= 2 && Chance(0.3))
        {
            // One dancer drawn onto another.
            var u = _tanukis[_rng.Next(_tanukis.Count)];
            if (u != t && WorldTarget(t.Owner) is { } from && WorldTarget(u.Owner) is { } to) return Drag(from, to, 18);
        }
        if (WorldTarget(t.Owner) is { } p) return Tap(p);
        return Idle(3);
    }

    // ---- the menu --------------------------------------------------------------------------------

    private int _menuPage, _menuScrolls, _menuMoves;
    private SceneObject? _leafTapped;
    // The island first, then the kinds, then the items: coins go where they grow the island most.
    private static readonly string[] TabNames = { "islandTab", "tanukiTab", "toolTab" };
    private static readonly MenuTabs.Page[] PageOrder = { MenuTabs.Page.ISLAND, MenuTabs.Page.TANUKI, MenuTabs.Page.TOOL };

    /// <summary>Visits the three pages in turn, buys what the page offers, scrolls for more, then closes the menu.</summary>
    private IEnumerable<bool> MenuMove(GameManager gm)
    {
        var tabs = gm.menuTabs;
        if (AnimManager.instance is { isTransition: true } || tabs == null) return Idle(5);
        if (++_menuMoves > 60 || _menuPage > 2)
        {
            if (Reachable("menuCloseButton") is { } close) return TapButton(close);
            return Idle(5);
        }
        var want = PageOrder[_menuPage];
        if (tabs.current != want)
        {
            if (Reachable(TabNames[_menuPage]) is { } tab) return TapButton(tab);
            _menuPage++;
            return Idle(2);
        }
        var page = tabs.pages[(int)want];
        if (page == null) { _menuPage++; return Idle(1); }
        Button? buy = null;
        foreach (var b in _reachable)
        {
            if (!IsWithin(b.Owner, page)) continue;
            switch (b.Owner.Name)
            {
                case "levelUpButton":
                    if (WorthBuying(b)) buy = b;
                    break;
                case "receivingButton":
                    buy = b;
                    break;
                case "setupButton":
                    if (b.Owner.GetComponent<ItemToggle>() is { toggleValue: false } && FreeStump()) buy = b;
                    break;
            }
            if (buy != null) break;
        }
        if (buy != null) return TapButton(buy, settle: 20);
        // Nothing to buy in view: scroll the list further, then the next page.
        if (want != MenuTabs.Page.ISLAND && _menuScrolls < 4)
        {
            _menuScrolls++;
            var mid = ScreenOf(page);
            return Drag(mid + new Vector2(0, 300), mid - new Vector2(0, 300), 20, hold: 10);
        }
        _menuScrolls = 0;
        _menuPage++;
        return Idle(2);
    }

    /// <summary>
    /// Invitations are always taken; a level-up only when it leaves enough for the next invitation,
    /// or when that invitation is still far off (more than twenty level-ups away).
    /// </summary>
    private static bool WorthBuying(Button b)
    {
        BaseCharaList? row = null;
        for (var t = b.Transform.Parent; t != null && row == null; t = t.Parent)
        {
            // The island's level-up stays tappable while it cannot be used (a tap says what is missing): a player reads the grey.
            if (t.Owner.GetComponent<IslandPanel>() is { } island) return island.CanLevelUp;
            row = t.Owner.GetComponent<BaseCharaList>();
        }
        var s = CommonData._storageAll;
        var kinds = s?.animalWrap?.animals;
        if (row == null || s == null || kinds == null) return true;
        int i = row.AnimalIndex;
        if (i < 0 || i >= kinds.Length || i >= CommonData.animals.Length || kinds[i].isMeet == 0) return true;
        long price = CommonData.animals[i].coinNeed(1, kinds[i].level);
        long next = 0;
        for (int k = 0; k < kinds.Length && k < CommonData.animals.Length; k++)
            if (kinds[k].isMeet == 0) { next = CommonData.animals[k].coin_invitation; break; }
        return next == 0 || s.coin - price >= next || next > 20 * price;
    }

    private static bool FreeStump()
    {
        var s = CommonData._storageAll;
        if (s == null) return false;
        int used = (s.stump1ItemId != 0 ? 1 : 0) + (s.stump2ItemId != 0 ? 1 : 0) + (s.stump3ItemId != 0 ? 1 : 0);
        return used < CommonData.stumpMax;
    }

    // ---- random input --------------------------------------------------------------------------

    private IEnumerable<bool> RandomBurst()
    {
        int n = _rng.Next(2, 8);
        for (int i = 0; i < n; i++)
        {
            _report.RandomMoves++;
            IEnumerable<bool> move;
            var a = RandomPoint();
            switch (_rng.Next(7))
            {
                case 0: case 1: move = Tap(a); break;
                case 2: move = Drag(a, RandomPoint(), _rng.Next(2, 40)); break;
                case 3: move = Drag(a, RandomPoint(), 2); break;
                case 4: move = TwoFingers(a, RandomPoint(), _rng.Next(2, 20)); break;
                case 5:
                    CollectReachable();
                    var tabs = new List<Button>();
                    foreach (var b in _reachable) if (b.Owner.Name.EndsWith("Tab", StringComparison.Ordinal) || b.Owner.Name == "menuButton") tabs.Add(b);
                    move = tabs.Count > 0 ? TapButton(tabs[_rng.Next(tabs.Count)]) : Tap(a);
                    break;
                default:
                    CollectReachable();
                    move = _reachable.Count > 0 ? TapButton(_reachable[_rng.Next(_reachable.Count)]) : Tap(a);
                    break;
            }
            foreach (var f in move) yield return f;
            for (int k = _rng.Next(0, 20); k > 0; k--) yield return true;
        }
    }

    private Vector2 RandomPoint() => new((float)Between(0, 1080), (float)Between(0, 1920));

    private IEnumerable<bool> BackgroundMove()
    {
        _report.Backgrounds++;
        _engine.Focus(false);
        _engine.Pause(true);
        MoveClock(Between(5, 300));
        _engine.Pause(false);
        _engine.Focus(true);
        yield return true;
    }

    private IEnumerable<bool> RestartMove()
    {
        Restart();
        yield return true;
    }

    // ---- fingers ---------------------------------------------------------------------------------

    private IEnumerable<bool> Idle(int frames)
    {
        for (int i = 0; i < frames; i++) yield return true;
    }

    private IEnumerable<bool> TapButton(Button b, int settle = 8)
    {
        var p = ScreenOf(b.Owner);
        _o.Trace?.WriteLine(FormattableString.Invariant($"{_clockOffset:0.00} frame {_frame}: press {b.Transform.Parent?.Owner.Name}/{b.Owner.Name}"));
        foreach (var f in Tap(p)) yield return f;
        for (int i = 0; i < settle; i++) yield return true;
    }

    private IEnumerable<bool> Tap(Vector2 p)
    {
        _report.Taps++;
        _down = true; _finger = p;
        int hold = _rng.Next(1, 4);
        for (int i = 0; i < hold; i++) yield return true;
        _down = false;
        yield return true;
    }

    private IEnumerable<bool> Hold(Vector2 p, int frames)
    {
        _down = true; _finger = p;
        for (int i = 0; i < frames; i++) yield return true;
        _down = false;
        yield return true;
    }

    private IEnumerable<bool> Drag(Vector2 from, Vector2 to, int frames, int hold = 1)
    {
        _down = true; _finger = from;
        for (int i = 0; i < hold; i++) yield return true;
        for (int k = 1; k <= frames; k++)
        {
            _finger = Vector2.Lerp(from, to, k / (float)frames);
            yield return true;
        }
        _down = false;
        yield return true;
    }

    private IEnumerable<bool> Through(List<Vector2> pts, int framesPerLeg)
    {
        _down = true; _finger = pts[0];
        yield return true;
        for (int i = 1; i < pts.Count; i++)
            for (int k = 1; k <= framesPerLeg; k++)
            {
                _finger = Vector2.Lerp(pts[i - 1], pts[i], k / (float)framesPerLeg);
                yield return true;
            }
        for (int k = 0; k < 4; k++) yield return true;
        _down = false;
        yield return true;
    }

    private IEnumerable<bool> TwoFingers(Vector2 a, Vector2 b, int frames)
    {
        _down = true; _finger = a;
        _down2 = true; _finger2 = b;
        for (int i = 0; i < frames; i++)
        {
            _finger2 = Vector2.Lerp(b, a, i / (float)frames);
            yield return true;
        }
        _down2 = false;
        yield return true;
        _down = false;
        yield return true;
    }
}
