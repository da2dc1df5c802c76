using TanukiIsland.Engine;

namespace TanukiIsland.Game;

// The desktop's Esc key: it presses the close or cancel button of the topmost dialog, when it has one.
public sealed partial class GameManager
{
    private static readonly string[] BackHandlers =
    {
        "OnCancel", "OnDialogCancel", "CreditDialogClose", "CMDialogClose", "NetWorkCheckDialogClose", "ClosePanel", "OnClosePanel",
    };

    private readonly List<Button> _backButtons = new();

    /// <summary>Presses the back button of the topmost open dialog or panel; false when there is none.</summary>
    public bool PressBackButton()
    {
        if (mainCanvas == null) return false;
        // Dialogs first (the last child is drawn on top), then the menu.
        if (dialogParent != null && PressIn(dialogParent)) return true;
        if (menuPanel is { ActiveSelf: true } && IsMenuButton && PressIn(menuPanel, wholePanel: true)) return true;
        return false;
    }

    private bool PressIn(SceneObject root, bool wholePanel = false)
    {
        var children = root.Transform.Children;
        for (int i = children.Count - 1; i >= (wholePanel ? -1 : 0); i--)
        {
            var o = i < 0 ? root : children[i].Owner;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            _backButtons.Clear();
            o.GetComponentsInChildren(_backButtons, includeInactive: false);
            if (_backButtons.Count == 0) continue;
            // The last matching button in drawing order sits on top.
            for (int k = _backButtons.Count - 1; k >= 0; k--)
            {
                var b = _backButtons[k];
                if (!b.IsInteractable()) continue;
                foreach (var h in BackHandlers)
                    if (b.OnClick.HasListener(h)) { b.Click(); return true; }
            }
            if (!wholePanel) return false; // the topmost dialog has no way back: Esc does nothing
        }
        return false;
    }
}
