/*
 * Handles the buttons of a popup dialog and removes it from the scene. Opening a dialog sets
 * Time.TimeScale to 0, so the handlers here restore it before closing, except CreditDialogClose,
 * OnOK and OnCancel, which go straight to BaseDialog. Closing then takes one of two ways: Destory
 * removes the object at once, while DialogClosePanel runs as a sequence that plays the closing
 * animation first.
 */
using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Core;

/// <summary>The generic dialog: confirmations, the advert-unavailable and connection notices, texts.</summary>
public class Dialog : BaseDialog
{
    public Animator? animator;

    protected override void Start()
    {
        animator ??= Owner.GetComponent<Animator>();
    }

    public override void OnOK() => base.OnOK();
    public override void OnCancel() => base.OnCancel();

    public void CreditDialogClose() => base.OnCancel();

    public void ConfirmationDialogOK()
    {
        Time.TimeScale = 1;
        GameManager.instance?.AnalyticsToAdMobCheck("FEVER_CLICK", "FEVER_IMMEDUATE");
        Destory();
    }

    public void AcornAllHealingDialogOK()
    {
        Time.TimeScale = 1;
        GameManager.instance?.AnalyticsToAdMobCheck("ACORN_CLICK", "ACORN_HEAL");
        Destory();
    }

    public void CMDialogClose()
    {
        Time.TimeScale = 1;
        AudioManager.PlaySE(CuePath.Button);
        var gm = GameManager.instance;
        // Offline, this dialog is not closed; the game manager opens one from cmCheckDialog, which
        // pauses the game again once panels are idle.
        if (Utilties.IsNetworkReachability()) StartSequence(DialogClosePanel());
        else if (gm?.cmCheckDialog != null) gm.StartSequence(gm.ConfirmationDialogOpen(gm.cmCheckDialog));
    }

    /// <summary>The connection dialog's close button: closes only when the network is back.</summary>
    public void NetWorkCheckDialogClose()
    {
        Time.TimeScale = 1;
        AudioManager.PlaySE(CuePath.Button);
        var gm = GameManager.instance;
        if (Utilties.IsNetworkReachability()) StartSequence(DialogClosePanel());
        else gm?.StartSequence(gm.NetworkCheckDialog());
    }

    public void OnDialogCancel()
    {
        // Only a paused game is reset, so a running scale other than 1 is kept.
        if (Time.TimeScale <= 0) Time.TimeScale = 1;
        AudioManager.PlaySE(CuePath.Button);
        StartSequence(DialogClosePanel());
    }

    /// <summary>Destroys the dialog's parent object (the dialog sits inside its template's root).</summary>
    public void Destory()
    {
        var parent = Transform.Parent?.Owner;
        // A shared container is spared, because destroying it would take the other dialogs with
        // it; then only this object goes.
        if (parent != null && parent.GetComponent<Canvas>() == null && parent != GameManager.instance?.dialogParent && parent != GameManager.instance?.mainCanvas)
            Scene.Destroy(parent);
        else Scene.Destroy(Owner);
    }

    public IEnumerator DialogClosePanel()
    {
        animator ??= Owner.GetComponentInChildren<Animator>(includeInactive: true);
        // Without an animator there is no clip to wait for.
        if (animator == null) { Scene.Destroy(Owner); yield break; }
        var am = AnimManager.instance;
        am?.DialogPanelClose(animator);
        // isTransition is first read a frame after the close is requested.
        yield return null;
        while (am != null && am.isTransition) yield return null;
        // The end of the closing clip removes the dialog.
        Scene.Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        AnimManager.instance?.OnDestroyAnim();
    }
}
