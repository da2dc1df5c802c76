using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>
/// The menu Esc opens in play when nothing else is open: back to the game, the settings, back to the
/// title, or quit. The island waits (time scale 0) while it shows.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>How the game asks its host to close (the quit rules then run); set by the host.</summary>
    public static Action? QuitRequest { get; set; }

    private bool _paused;

    public bool IsOpen => Owner.ActiveSelf;

    public void Open()
    {
        if (IsOpen) return;
        AudioManager.PlaySE(CuePath.Button);
        Owner.Transform.SetAsLastSibling();
        Owner.SetActive(true);
        _paused = Time.TimeScale != 0;
        Time.TimeScale = 0;
    }

    /// <summary>Hides the menu and lets the island run again.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Owner.SetActive(false);
        if (_paused) Time.TimeScale = 1;
        _paused = false;
        CommonData.sleepTime = 0;
    }

    public void OnResume()
    {
        if (!IsOpen) return;
        AudioManager.PlaySE(CuePath.Button);
        Close();
    }

    /// <summary>The settings open over the menu; closing them comes back here.</summary>
    public void OnSettings() => GameManager.instance?.OpenSettingPanel();

    public void OnBackToTitle()
    {
        if (!IsOpen) return;
        Close();
        GameManager.instance?.OnBackTitleBtn();
    }

    public void OnQuit()
    {
        AudioManager.PlaySE(CuePath.Button);
        if (QuitRequest != null) QuitRequest();
        else Log.Warn("quit: the host gave no way to close the game");
    }
}
