/*
 * Panel and light moves all go through one gate: a request sets bool parameters on an animator,
 * then WaitAnimation holds isTransition up until the state has played. The base class owns that
 * flag and the request methods; AnimManager adds the scene's animators, the parameter names and
 * the shared instance. Since the flag covers all animators of the component, a caller that chains
 * moves must wait for it to drop before the next request, as OpenMenuPanel does.
 */
using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Presentation;

/// <summary>
/// Sets the bool parameters of the panels' animators and tracks whether one transition runs, so
/// sequences can chain panel moves. A request made while a transition runs is ignored.
/// </summary>
public class BaseAnimManager : Component
{
    public bool isTransition { get; private set; }

    public virtual void AnimatorStart(Animator? anim, string id)
    {
        if (isTransition || anim == null) return;
        anim.Enabled = true;
        if (!anim.HasController) return;
        anim.SetBool(id, true);
        StartSequence(WaitAnimation(anim, null));
    }

    public virtual void AnimatorEnd(Animator? anim, string id)
    {
        if (isTransition || anim == null || !anim.HasController) return;
        anim.SetBool(id, false);
        StartSequence(WaitAnimation(anim, null));
    }

    /// <summary>
    /// Both bools change under one request, because a second request would be dropped while the
    /// first one's transition runs.
    /// </summary>
    public virtual void AnimatorLightStart(Animator? anim, string id, string id2)
    {
        if (isTransition || anim == null) return;
        anim.Enabled = true;
        if (!anim.HasController) return;
        anim.SetBool(id, true);
        anim.SetBool(id2, false);
        StartSequence(WaitAnimation(anim, null));
    }

    public virtual void AnimatorLightEnd(Animator? anim, string id, string id2)
    {
        if (isTransition || anim == null) return;
        anim.Enabled = true;
        if (!anim.HasController) return;
        anim.SetBool(id, false);
        anim.SetBool(id2, false);
        StartSequence(WaitAnimation(anim, null));
    }

    /// <summary>
    /// Only lowers the flag so that new requests pass; the bool parameters and a waiting sequence
    /// are left as they are.
    /// </summary>
    public virtual void OnDestroyAnim() => isTransition = false;

    /// <summary>Marks a transition as running until the animator's current state has played through.</summary>
    protected IEnumerator WaitAnimation(Animator anim, Action? onCompleted)
    {
        // Callers test the flag right after a request, so this line has to run within
        // StartSequence, before the first yield. The wait also ends when the animator is destroyed
        // or its object goes inactive, so a hidden panel cannot hold the flag up.
        isTransition = true;
        // The state change happens when the animator next advances; look from the next frame on.
        yield return null;
        while (!anim.IsDestroyed && anim.Owner.ActiveInHierarchy && anim.NormalizedTime < 1f) yield return null;
        // Lowered before the callback, so that the callback can itself request the next
        // transition.
        isTransition = false;
        onCompleted?.Invoke();
    }
}

public sealed class AnimManager : BaseAnimManager
{
    public static AnimManager? instance;

    public const string paramIsOpen = "isOpen";
    public const string paramIsFade = "isFade";
    public const string paramIsMenu = "isMenuOpen";
    public const string paramIsFeverLight = "isFeverLight";
    public const string paramIsLight = "isLight";
    public const string paramIsDialog = "dialogOpen";

    public Animator? headerAnim, footerAnim, titlePanelAnim, menuPanelAnim, globalLightAnim;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else Scene.Destroy(Owner);
    }

    /// <summary>
    /// The check keeps a destroyed duplicate from clearing the reference to the surviving manager.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    public void GamePanelAnimStart()
    {
        if (titlePanelAnim != null) titlePanelAnim.Owner.SetActive(false);
        // Read before the header's request, which raises the flag itself. If a transition was
        // already running, header and footer are both skipped; otherwise the footer's bool is set
        // directly, and the flag follows the header alone.
        bool wasBusy = isTransition;
        AnimatorStart(headerAnim, paramIsOpen);
        // The footer's request is carried out even though the header's transition has just begun.
        if (!wasBusy && footerAnim != null)
        {
            footerAnim.Enabled = true;
            if (footerAnim.HasController) footerAnim.SetBool(paramIsOpen, true);
        }
    }

    public void TitiePanelAnimStart() => AnimatorStart(titlePanelAnim, paramIsFade);
    public void TitiePanelAnimEnd()
    {
        // Activated first, since the wait ends early on an inactive object.
        if (titlePanelAnim != null) titlePanelAnim.Owner.SetActive(true);
        AnimatorEnd(titlePanelAnim, paramIsFade);
    }
    public void HeaderPanelOpen() => AnimatorStart(headerAnim, paramIsOpen);
    public void HeaderPanelClose() => AnimatorEnd(headerAnim, paramIsOpen);
    public void FooterPanelOpen() => AnimatorStart(footerAnim, paramIsOpen);
    public void FooterPanelClose() => AnimatorEnd(footerAnim, paramIsOpen);

    public void Light2DDown()
    {
        if (globalLightAnim == null || !globalLightAnim.HasController) return;
        AnimatorStart(globalLightAnim, paramIsLight);
    }

    public void FeverLightUp() => AnimatorLightStart(globalLightAnim, paramIsFeverLight, paramIsLight);
    public void Light2DUp() => AnimatorLightEnd(globalLightAnim, paramIsLight, paramIsFeverLight);

    /// <summary>The menu-open sequence: footer closes, header closes, the menu opens, the game pauses.</summary>
    public IEnumerator OpenMenuPanel()
    {
        // Start this with no transition running, or the footer's request is ignored. An unassigned
        // animator raises no flag, so its step passes at once.
        FooterPanelClose();
        while (isTransition) yield return null;
        HeaderPanelClose();
        while (isTransition) yield return null;
        if (menuPanelAnim != null)
        {
            menuPanelAnim.Owner.SetActive(true);
            AnimatorStart(menuPanelAnim, paramIsMenu);
        }
        while (isTransition) yield return null;
        // Reached even without a menu panel; MenuPanelClose does not set the time scale back.
        Time.TimeScale = 0;
    }

    public void MenuPanelClose() => AnimatorEnd(menuPanelAnim, paramIsMenu);
    public void DialogPanelOpen(Animator? animator) => AnimatorStart(animator, paramIsDialog);
    public void DialogPanelClose(Animator? animator) => AnimatorEnd(animator, paramIsDialog);
    public void DestroyAnim() => OnDestroyAnim();
}
