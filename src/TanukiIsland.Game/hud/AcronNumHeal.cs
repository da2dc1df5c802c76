using System.Globalization;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// The footer's acorn all-healing button: a rewarded video fills the acorns at once, after which
/// the button is locked (greyed, with its countdown) for the tuned time. The lock counts down in
/// play, while the game is paused and, through the loader, while the app is closed.
/// </summary>
public sealed class AcronNumHeal : Component
{
    public const string COLOR_CODE_BLACK = "#515151";
    public const string COLOR_CODE_WHITE = "#FFFFFF";
    private static readonly Color Black = Color.Hex(COLOR_CODE_BLACK);
    private static readonly Color White = Color.Hex(COLOR_CODE_WHITE);

    public Image? textImage;
    public Text? reusetimeText;
    public GamePanelFooter? gamePanelFooter;
    public Button? healingButton;
    public Image? healingButtonImage;

    private int _shownSeconds = -1;

    /// <summary>Takes the button and the picture of its own object.</summary>
    public void AcornNumHealInit()
    {
        healingButton = GetComponent<Button>();
        healingButtonImage = GetComponent<Image>();
    }

    /// <summary>With false: the all-healing reward (acorns full, the button locked). With true: nothing.</summary>
    public void ImmediateAcronNumHealButtonActiveChange(bool isActive)
    {
        if (isActive) return;
        if (CommonData._storageAll is { } s) s.allHealingTime = GameManager.instance?.acornRewardButtonReuseTime ?? 0;
        if (gamePanelFooter != null)
        {
            gamePanelFooter.AcornEnergyUpdate(Const.ACORN_ENERGY_MAX);
            gamePanelFooter.TextUpdate();
        }
        DisableButton();
    }

    /// <summary>The locked look: countdown shown, button grey and disabled, label hidden.</summary>
    public void DisableButton()
    {
        if (reusetimeText != null && !reusetimeText.Owner.ActiveSelf) reusetimeText.Owner.SetActive(true);
        ColorChange();
        if (textImage != null && textImage.Owner.ActiveSelf) textImage.Owner.SetActive(false);
        if (healingButton != null) healingButton.Interactable = false;
    }

    public void ColorChange()
    {
        if (healingButtonImage == null) return;
        var s = CommonData._storageAll;
        healingButtonImage.Color = s is { allHealingTime: > 0 } || IsAcornFull(s) ? Black : White;
        if (textImage != null) textImage.Color = IsAcornFull(s) && s is { allHealingTime: <= 0 } ? Black : White;
    }

    /// <summary>With the acorns full a refill would give nothing: the button then looks unusable and a tap says so.</summary>
    public static bool IsAcornFull(StorageAll? s) => s != null && s.acornEnergy >= Const.ACORN_ENERGY_MAX;

    private bool _shownFull;

    protected override void Update()
    {
        var s = CommonData._storageAll;
        if (s != null && IsAcornFull(s) != _shownFull)
        {
            _shownFull = IsAcornFull(s);
            ColorChange();
        }
        if (s == null || s.allHealingTime <= 0) return;
        DisableButton();
        s.allHealingTime -= Time.PausableDeltaTime;
        if (s.allHealingTime < 0) s.allHealingTime = 0;
        int whole = (int)s.allHealingTime;
        if (s.allHealingTime <= 0)
        {
            if (healingButton != null) healingButton.Interactable = true;
            if (reusetimeText != null) reusetimeText.Owner.SetActive(false);
            ColorChange();
            if (textImage != null) textImage.Owner.SetActive(true);
        }
        if (whole != _shownSeconds && reusetimeText != null)
        {
            _shownSeconds = whole;
            reusetimeText.Value = LockText(whole);
        }
    }

    /// <summary>The lock countdown: "あと", a line break, minutes (no leading zero) ":" seconds (two digits).</summary>
    public static string LockText(int wholeSeconds)
    {
        int m = wholeSeconds / 60, sec = wholeSeconds % 60;
        return "<font=FOT PopJoy SDF>あと\n" + m.ToString(CultureInfo.InvariantCulture) + ":" +
               (sec <= 9 ? "0" : "") + sec.ToString(CultureInfo.InvariantCulture) + "</font>";
    }
}
