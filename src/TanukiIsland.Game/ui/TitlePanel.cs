/*
 * Start wires the title's buttons: two create a dialog from a prefab and play its opening
 * animation, the third opens a web page through the host.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>The title screen's links: the privacy policy, the terms and the maker's page.</summary>
public sealed class TitlePanel : Component
{
    public Prefab? privacyPolicyDialog, tosDialog;
    public Button? privacyPolicyButton, tosButton, makerButton;
    public SceneObject? parent;

    protected override void Start()
    {
        // The prefab must be set before Start runs, or the button gets no listener; parent is read
        // at the click.
        if (privacyPolicyDialog != null) privacyPolicyButton?.OnClick.AddListener(() => DialogCreate(privacyPolicyDialog, parent), "OnPrivacyPolicyButton");
        if (tosDialog != null) tosButton?.OnClick.AddListener(() => DialogCreate(tosDialog, parent), "OnTosButton");
        makerButton?.OnClick.AddListener(OnWindowButton, nameof(OnWindowButton));
    }

    public void DialogCreate(Prefab dialog, SceneObject? where)
    {
        // Checked first, so a multi-touch press makes neither a sound nor a dialog.
        if (Utilties.IsMultiTouch) return;
        AudioManager.PlaySE(CuePath.Button);
        var o = Scene.Instantiate(dialog, (where ?? Owner).Transform);
        var anim = o.GetComponentInChildren<Animator>(includeInactive: true);
        if (anim != null) AnimManager.instance?.DialogPanelOpen(anim);
    }

    public void OnWindowButton()
    {
        AudioManager.PlaySE(CuePath.Button);
        // Without a host only the sound plays.
        if (Platform.HasHost) Platform.Host.OpenUrl(Utilties.GetMakerAppURL());
    }
}
