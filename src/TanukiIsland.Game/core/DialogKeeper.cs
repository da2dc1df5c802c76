using System.Collections;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's dialogs and panels over the screen: confirmation dialogs made from their
/// templates, the settings panel, and the list of dialogs open now.
/// </summary>
public sealed class DialogKeeper
{
    private readonly GameManager _gm;

    public DialogKeeper(GameManager gm) => _gm = gm;

    /// <summary>Makes a dialog from a template under the main canvas, opens it and pauses the game.</summary>
    public IEnumerator ConfirmationDialogOpen(Prefab template)
    {
        var canvas = _gm.mainCanvas;
        if (canvas == null) yield break;
        var o = _gm.Scene.Instantiate(template, (_gm.dialogParent ?? canvas).Transform);
        var anim = o.GetComponentInChildren<Animator>(includeInactive: true);
        if (anim != null) _gm.animManager?.DialogPanelOpen(anim);
        AudioManager.PlaySE(CuePath.Button);
        yield return null;
        while (!_gm.Idle) yield return null;
        // A dialog answered while other panels were still moving is gone by now: the game stays running.
        if (!o.IsDestroyed) Time.TimeScale = 0;
    }

    /// <summary>Opens the confirmation dialog from <paramref name="template"/>, when the scene has one.</summary>
    public void Open(Prefab? template)
    {
        if (template != null) _gm.StartSequence(ConfirmationDialogOpen(template));
    }

    /// <summary>The dialogs open now, by their template names (for tools and the runner's dump).</summary>
    public void OpenDialogNames(List<string> into)
    {
        var root = _gm.dialogParent ?? _gm.mainCanvas;
        if (root == null) return;
        foreach (var c in root.Transform.Children)
        {
            var o = c.Owner;
            if (o.IsDestroyed || !o.ActiveSelf) continue;
            if (o.GetComponent<BaseDialog>() != null || o.GetComponent<Loading>() != null) into.Add(o.Name);
        }
    }

    // ---- settings -------------------------------------------------------------------------------

    /// <summary>Opens the settings panel over whatever shows (the title's gear; the main screen may add one).</summary>
    public void OpenSettingPanel()
    {
        var panel = _gm.settingPanel;
        if (panel == null || panel.ActiveSelf || Utilties.IsMultiTouch) return;
        AudioManager.PlaySE(CuePath.Button);
        panel.Transform.SetAsLastSibling();
        panel.SetActive(true);
    }

    /// <summary>Closes the settings panel: its switches reach the save record as it hides.</summary>
    public void CloseSettingPanel()
    {
        var panel = _gm.settingPanel;
        if (panel == null || !panel.ActiveSelf) return;
        AudioManager.PlaySE(CuePath.Button);
        panel.SetActive(false);
    }
}
