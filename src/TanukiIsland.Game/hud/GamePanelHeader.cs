using System.Globalization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// The in-game header: the coins, the time until the next balloon comes by itself, and the button
/// that calls a balloon for a rewarded video, with its lock countdown. It counts both balloon timers
/// down (also while the game is paused) and brings the balloon when the natural timer runs out.
/// </summary>
public sealed class GamePanelHeader : Component
{
    public const string COLOR_OFF = "#515151";
    public const string COLOR_ON = "#FFFFFF";
    private static readonly Color Off = Color.Hex(COLOR_OFF);
    private static readonly Color On = Color.Hex(COLOR_ON);

    public Button? immediateFeverBtn;
    public SceneObject? naturalImage;
    public Text? naturalReUseText;
    public Text? haveCoin;
    public Text? btnReUseText;
    public Image? callImage;
    public Image? immediateFeverImage;

    /// <summary>The balloon this header brings (set by the scene builder).</summary>
    public FeverBalloon? feverBalloon;

    private int _shownHours = -1, _shownMinutes = -1, _shownButtonSeconds = -1;

    public Button? ImmediateFeverBtn => immediateFeverBtn;
    public string HaveCoinText { set { if (haveCoin != null) haveCoin.Value = value; } }

    protected override void Start()
    {
        if (immediateFeverBtn != null)
        {
            immediateFeverImage = immediateFeverBtn.GetComponent<Image>();
            var t = immediateFeverBtn.Transform;
            if (t.ChildCount > 0) callImage = t.GetChild(0).Owner.GetComponent<Image>();
        }
        ColorChange();
    }

    /// <summary>The call button's look: grey, label hidden and disabled while locked; white and usable otherwise.</summary>
    public void ColorChange()
    {
        bool locked = CommonData._storageAll is { baloonButtonReuseTime: > 0 };
        if (immediateFeverImage != null) immediateFeverImage.Color = locked ? Off : On;
        if (locked)
        {
            ShowCallImage(false);
            if (immediateFeverBtn != null) immediateFeverBtn.Interactable = false;
        }
        else
        {
            if (btnReUseText != null) btnReUseText.Value = "";
            _shownButtonSeconds = -1;
            ShowCallImage(true);
            if (immediateFeverBtn != null) immediateFeverBtn.Interactable = true;
        }
    }

    /// <summary>Shows or hides the call button and the natural countdown together.</summary>
    public void ImmediateFeverButtonActiveChange(bool isActive)
    {
        if (immediateFeverBtn != null && immediateFeverBtn.Owner.ActiveSelf != isActive) immediateFeverBtn.Owner.SetActive(isActive);
        if (naturalImage != null && naturalImage.ActiveSelf != isActive) naturalImage.SetActive(isActive);
        if (CommonData._storageAll is not { isRewordBalloonGet: 1 }) ShowCallImage(true);
    }

    private void ShowCallImage(bool shown)
    {
        if (callImage != null && callImage.Owner.ActiveSelf != shown) callImage.Owner.SetActive(shown);
    }

    protected override void Update()
    {
        var s = CommonData._storageAll;
        if (s == null) return;
        NaturalTimer(s);
        ButtonTimer(s);
    }

    private void NaturalTimer(StorageAll s)
    {
        s.baloonNaturalReuseTime -= Time.PausableDeltaTime;
        if (s.baloonNaturalReuseTime < 0) s.baloonNaturalReuseTime = 0;
        int whole = (int)s.baloonNaturalReuseTime;
        int hours = whole / 3600, minutes = whole / 60 % 60;
        if (hours != 0 || minutes != 0)
        {
            if (hours != _shownHours || minutes != _shownMinutes)
            {
                _shownHours = hours;
                _shownMinutes = minutes;
                if (naturalReUseText != null) naturalReUseText.Value = NaturalText(hours, minutes);
            }
            return;
        }
        // Less than a minute: the balloon is due.
        ImmediateFeverButtonActiveChange(false);
        if (s.isBootBalloon == 1) feverBalloon?.Init();
    }

    private void ButtonTimer(StorageAll s)
    {
        if (s.baloonButtonReuseTime <= 0) return;
        s.baloonButtonReuseTime -= Time.PausableDeltaTime;
        if (s.baloonButtonReuseTime <= 0)
        {
            s.baloonButtonReuseTime = 0;
            ColorChange();
            return;
        }
        int whole = (int)s.baloonButtonReuseTime;
        if (whole == _shownButtonSeconds || btnReUseText == null) return;
        _shownButtonSeconds = whole;
        btnReUseText.Value = ButtonText(whole);
    }

    /// <summary>"あと{hours}時間{minutes, two digits}分" in the display font.</summary>
    public static string NaturalText(int hours, int minutes) =>
        "<font=FOT PopJoy SDF>あと" + hours.ToString(CultureInfo.InvariantCulture) + "時間" +
        (minutes <= 9 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture) + "分</font>";

    /// <summary>The lock countdown: "あと", a line break, minutes (two digits below 10 minutes) ":" seconds (two digits).</summary>
    public static string ButtonText(int wholeSeconds)
    {
        int m = wholeSeconds / 60, sec = wholeSeconds % 60;
        return "<font=FOT PopJoy SDF>あと\n" + (wholeSeconds < 600 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture) + ":" +
               (sec <= 9 ? "0" : "") + sec.ToString(CultureInfo.InvariantCulture) + "</font>";
    }
}
