namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's main-screen numbers and buttons: the coins and their texts, the header's
/// settings and call-balloon buttons, the footer's acorn buttons, the balloon a rewarded video
/// earned, the first balloon's count and the gold leaf's countdown.
/// </summary>
public sealed class HudKeeper
{
    private readonly GameManager _gm;

    public HudKeeper(GameManager gm) => _gm = gm;

    /// <summary>The largest number of coins a purse holds.</summary>
    public const long COIN_MAX = 999_999_995_904L;
    /// <summary>Said when the header's settings button is pressed during a fever or its result.</summary>
    public const string SettingsInFeverHint = "フィーバーが終わったら開けるよ";
    public const string AcornFullHint = "どんぐりは満タンだよ";

    /// <summary>Paid visits counted towards the first balloon in this run.</summary>
    public int isInitAfterFirstTanukiGot;

    // ---- coins ------------------------------------------------------------------------------------

    /// <summary>Adds coins: exact 64-bit arithmetic, kept within 0 and the cap, shown exactly.</summary>
    public void CoinAddition(long p) => SetCoins(SafeAdd(CommonData._storageAll?.coin ?? 0, p));

    public void CoinSubtract(long p) => SetCoins(SafeAdd(CommonData._storageAll?.coin ?? 0, -p));

    private static long SafeAdd(long a, long b)
    {
        long s = a + b;
        if (((a ^ s) & (b ^ s)) < 0) s = b > 0 ? long.MaxValue : long.MinValue;
        return s;
    }

    private void SetCoins(long s)
    {
        long v = Math.Clamp(s, 0, COIN_MAX);
        CoinTextUpdate(Utilties.FormatNumber(v));
        if (CommonData._storageAll != null) CommonData._storageAll.coin = v;
    }

    public void CoinTextUpdate(string str)
    {
        if (_gm.haveCoinText != null) _gm.haveCoinText.Value = str;
        if (_gm.menuCoinText != null) _gm.menuCoinText.Value = str;
    }

    // ---- the balloon and the gold leaf ------------------------------------------------------------

    /// <summary>Counts one paid visit towards the first balloon.</summary>
    public void CountVisitTowardsFirstBalloon()
    {
        int n = isInitAfterFirstTanukiGot, m = _gm.balloonAppearAnimalMeetCount;
        if (n > m) return;
        isInitAfterFirstTanukiGot = n + 1;
        if (n + 1 == m && CommonData._storageAll is { isBootBalloon: 0 } s) s.isBootBalloon = 1;
    }

    /// <summary>A balloon earned by a rewarded video comes down (and comes back after a restart).</summary>
    public void PendingRewardBalloon()
    {
        if (CommonData._storageAll is not { isRewordBalloonGet: 1 }) return;
        _gm.panelHeader?.ImmediateFeverButtonActiveChange(false);
        _gm.feverBalloon?.Init();
    }

    /// <summary>Gold leaf countdown: runs only while no golden time runs and the countdown has not passed 0.</summary>
    public void GoldLeafCountdown()
    {
        var s = CommonData._storageAll;
        if (s == null || CommonData.goldenTime > 0 || s.goldLeafTime < 0) return;
        s.goldLeafTime -= Time.PausableDeltaTime;
        if (s.goldLeafTime <= 0 && s.animalWrap?.animals is { Length: > 1 } kinds)
        {
            var kind2 = kinds[1];
            if (kind2.isMeet == 1 && kind2.meetCount >= 1) StartGoldLeaf();
        }
    }

    /// <summary>The leaf timer ran out with kind 2 met: a leaf appears (unless one is already there).</summary>
    private void StartGoldLeaf()
    {
        if (_gm.goldLeaf != null && !_gm.goldLeaf.HasLeaf) _gm.goldLeaf.Init();
    }

    // ---- the header's and the footer's buttons ----------------------------------------------------

    /// <summary>
    /// The header's settings button: the pause menu, as Esc opens it. Not while panels slide, the menu
    /// is open or a second finger is down; during a fever (whose clock runs on behind a pause) it says
    /// when it can be opened instead.
    /// </summary>
    public void OnHeaderSettingButton()
    {
        if (Utilties.IsMultiTouch || _gm.CurrentState != GameManager.GameState.INGAME || _gm.IsMenuButton || !_gm.Idle) return;
        if (_gm.animalSpawner?.CurrentMode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT)
        {
            HintToast.Say(SettingsInFeverHint);
            return;
        }
        DesktopControls.Instance?.pauseMenu?.Open();
    }

    /// <summary>The call-balloon button after a fever result: shown, its look refreshed, locked while its lock runs.</summary>
    public void AfterFeverResultButtons()
    {
        var header = _gm.panelHeader;
        if (header == null) return;
        header.ImmediateFeverButtonActiveChange(true);
        header.ColorChange();
        if (CommonData._storageAll is { baloonButtonReuseTime: > 0 }) LockCallBalloonButton();
    }

    public void LockCallBalloonButton()
    {
        if (_gm.panelHeader?.ImmediateFeverBtn is { } b) b.Interactable = false;
    }

    /// <summary>The footer's acorn button is held down: no tanuki can be lifted meanwhile.</summary>
    public bool IsFooterAcornHolding => _gm.panelFooter != null && _gm.panelFooter.isHolding;

    /// <summary>The header's call-balloon button: the confirmation of a balloon for a rewarded video.</summary>
    public void OnImmediateFeverButton()
    {
        if (Utilties.IsMultiTouch) return;
        _gm.DialogKeeper.Open(_gm.feverDialog);
    }

    /// <summary>The footer's all-healing button: the confirmation of full acorns for a rewarded video.</summary>
    public void OnAcornHealingButton()
    {
        if (Utilties.IsMultiTouch) return;
        if (AcronNumHeal.IsAcornFull(CommonData._storageAll))
        {
            HintToast.Say(AcornFullHint);
            return;
        }
        _gm.DialogKeeper.Open(_gm.healingDialog);
    }
}
