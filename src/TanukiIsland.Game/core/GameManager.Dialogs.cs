using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

public sealed partial class GameManager
{
    /// <summary>Makes a dialog from a template under the main canvas, opens it and pauses the game.</summary>
    public IEnumerator ConfirmationDialogOpen(Prefab template)
    {
        if (mainCanvas == null) yield break;
        var o = Scene.Instantiate(template, (dialogParent ?? mainCanvas).Transform);
        var anim = o.GetComponentInChildren<Animator>(includeInactive: true);
        if (anim != null) animManager?.DialogPanelOpen(anim);
        AudioManager.PlaySE("SE/se_001");
        yield return null;
        while (!Idle) yield return null;
        // A dialog answered while other panels were still moving is gone by now: the game stays running.
        if (!o.IsDestroyed) Time.TimeScale = 0;
    }

    public void CMDialogRetry()
    {
        if (cmCheckDialog != null) StartSequence(ConfirmationDialogOpen(cmCheckDialog));
    }

    /// <summary>The dialogs open now, by their template names (for tools and the runner's dump).</summary>
    public void OpenDialogNames(List<string> into)
    {
        if (dialogParent == null && mainCanvas == null) return;
        var root = dialogParent ?? mainCanvas!;
        foreach (var c in root.Transform.Children)
        {
            var o = c.Owner;
            if (o.IsDestroyed || !o.ActiveSelf) continue;
            if (o.GetComponent<BaseDialog>() != null || o.GetComponent<Loading>() != null) into.Add(o.Name);
        }
    }
}
