using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

// The menu's part of the game manager: the introduction of a newly invited kind, and the places
// where the menu reaches the centre rectangle advert and the item tutorial.
public sealed partial class GameManager
{
    /// <summary>The main screen's menu button badge (set by the scene builder).</summary>
    public MenuBadge? menuBadge;
    /// <summary>The menu's status strip and tabs (set by the scene builder).</summary>
    public MenuStatus? menuStatus;
    public MenuTabs? menuTabs;

    // ---- hooks the advert wrapper fills ----
    /// <summary>Shows or hides the centre rectangle advert.</summary>
    partial void ShowCenterRectangle();
    partial void HideCenterRectangle();

    partial void PresentNewlyInvitedTanuki(SceneObject? dialog, AnimalData data)
    {
        dialog?.GetComponent<TanukiDetailDialog>()?.NewInvitedTanukiClick(data);
    }

    /// <summary>The centre rectangle advert under the menu's result dialogs.</summary>
    public void DispBannerCenter() => ShowCenterRectangle();

    /// <summary>The item tutorial, opened by the first receive of an item (it stores "InitGetItem" when closed).</summary>
    public void ItemTutorialStart() => StartSequence(StartTutorial(TutorialDialog.TutorialType.ITEM));
}
