using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// The in-game panel's help overlay: the help button shows callouts over the menu button, the
/// bonfire, the acorn button, the all-healing button and the spawn gauge on a dimmed backdrop; a
/// tap on the backdrop hides them again.
/// </summary>
public sealed class GamePanel : Component
{
    public Button? uiCommentBtn;
    public SceneObject? menuHelp, bonFireHelp, acornBtnHelp, healHelp, spawnFreqHelp, popCountHelp, keysHelp;
    public SceneObject? helpBG;
    public SceneObject? backTitleBtn;

    protected override void Start()
    {
        SetHelp(false);
        uiCommentBtn?.OnClick.AddListener(OnHelpButton, nameof(OnHelpButton));
    }

    /// <summary>The help button: with fewer than two fingers on the screen, shows every callout.</summary>
    public void OnHelpButton()
    {
        if (Input.TouchCount >= 2) return;
        AudioManager.PlaySE(CuePath.Button);
        SetHelp(true);
    }

    /// <summary>The backdrop: hides the help.</summary>
    public void OnHelpBG() => SetHelp(false);

    public bool IsHelpShown => helpBG is { ActiveSelf: true };

    private void SetHelp(bool shown)
    {
        Utilties.ObjectActiveChange(menuHelp, shown);
        Utilties.ObjectActiveChange(bonFireHelp, shown);
        Utilties.ObjectActiveChange(acornBtnHelp, shown);
        Utilties.ObjectActiveChange(healHelp, shown);
        Utilties.ObjectActiveChange(spawnFreqHelp, shown);
        Utilties.ObjectActiveChange(popCountHelp, shown);
        Utilties.ObjectActiveChange(helpBG, shown);
    }

    protected override void OnDisable()
    {
        if (backTitleBtn != null) backTitleBtn.Transform.LocalScale = Vector3.One;
    }
}
