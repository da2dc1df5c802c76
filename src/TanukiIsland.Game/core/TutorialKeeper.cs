using System.Collections;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's tutorials: the basic one on the first play, and the fever, gold leaf, item
/// and item-to-friend ones opened where the player first meets each.
/// </summary>
public sealed class TutorialKeeper
{
    private readonly GameManager _gm;

    public TutorialKeeper(GameManager gm) => _gm = gm;

    /// <summary>The basic tutorial has been asked for in this run.</summary>
    public bool isCalledOnce;
    /// <summary>The special kind's detail has been seen: the item-to-friend tutorial follows the menu's close.</summary>
    public bool IsInitDetailTanuki { get; set; }

    /// <summary>Makes a tutorial, opens it and pauses the game once it is open.</summary>
    public IEnumerator StartTutorial(TutorialDialog.TutorialType type)
    {
        var template = _gm.tutorialDialog;
        var canvas = _gm.mainCanvas;
        if (template == null || canvas == null) yield break;
        var o = _gm.Scene.Instantiate(template, (_gm.dialogParent ?? canvas).Transform);
        o.GetComponent<TutorialDialog>()?.InitTutorial(type);
        var anim = o.GetComponentInChildren<Animator>(includeInactive: true);
        // A panel move still running would make the open request go unheard.
        while (!_gm.Idle) yield return null;
        if (anim != null) _gm.animManager?.DialogPanelOpen(anim);
        yield return null;
        while (!_gm.Idle) yield return null;
        // A tutorial closed while other panels were still moving leaves the game running.
        if (!o.IsDestroyed && o.GetComponent<TutorialDialog>() is not { IsClosing: true }) Time.TimeScale = 0;
    }

    private void Open(TutorialDialog.TutorialType type) => _gm.StartSequence(StartTutorial(type));

    /// <summary>The basic tutorial on the first play (once a frame in play).</summary>
    public void FirstPlayTutorial()
    {
        if (!isCalledOnce && !Prefs.HasKey("InitStart"))
        {
            isCalledOnce = true;
            Open(TutorialDialog.TutorialType.BASIC);
        }
    }

    /// <summary>The gold leaf was tapped before its tutorial was seen.</summary>
    public void GoldLeafTutorial() => Open(TutorialDialog.TutorialType.GOLDLEAF);

    /// <summary>The item tutorial, opened by the first receive of an item (it stores "InitGetItem" when closed).</summary>
    public void ItemTutorial() => Open(TutorialDialog.TutorialType.ITEM);

    /// <summary>The item-to-friend tutorial after the menu closes, once the special kind's detail was seen.</summary>
    public void MenuCloseTutorial()
    {
        if (!Prefs.HasKey("InitTanukiDetail") && IsInitDetailTanuki) Open(TutorialDialog.TutorialType.ITEMTOFRIEND);
    }
}
