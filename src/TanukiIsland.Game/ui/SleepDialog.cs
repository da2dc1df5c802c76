using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>Shown after a minute without a touch in play, or on coming back from the background: the game sleeps until it is closed.</summary>
public sealed class SleepDialog : BaseDialog
{
    public void Init()
    {
        GameManager.instance?.SleepDispBannerShow();
        Time.TimeScale = 0;
    }

    public override void OnCancel()
    {
        var gm = GameManager.instance;
        gm?.HiddenBannerCenter();
        base.OnCancel();
        if (gm != null) gm.IsSleepDialogActive = false;
        CommonData.sleepTime = 0;
        Time.TimeScale = 1;
    }
}
