using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>What the menu's dialogs share: where they go, and their window's open and close moves.</summary>
public static class MenuDialogs
{
    /// <summary>The dialog layer over the menu (the canvas itself when there is none).</summary>
    public static SceneObject? Parent()
    {
        var gm = GameManager.instance;
        return gm?.dialogParent ?? gm?.mainCanvas ?? Scene.Current?.FindWithTag("Canvas");
    }

    /// <summary>
    /// Makes a dialog from <paramref name="prefab"/> under <paramref name="parent"/> (the dialog layer
    /// when none is given) and returns its <typeparamref name="T"/>; null without a template or a place.
    /// </summary>
    public static T? Spawn<T>(Prefab? prefab, SceneObject? parent) where T : class
    {
        var where = parent ?? Parent();
        if (prefab == null || where?.Scene == null) return null;
        return where.Scene.Instantiate(prefab, where.Transform).GetComponent<T>();
    }

    /// <summary>
    /// Opens a dialog window through the transition manager; while another transition runs (a
    /// window closing as the next one opens) the window opens on its own so it is never left hidden.
    /// </summary>
    public static void Open(Animator? animator)
    {
        if (animator == null) return;
        var am = AnimManager.instance;
        if (am != null && !am.isTransition) { am.DialogPanelOpen(animator); return; }
        animator.Enabled = true;
        if (animator.HasController) animator.SetBool(AnimManager.paramIsDialog, true);
    }

    /// <summary>Closes the window, waits for the transition to end, then removes <paramref name="root"/> (and runs <paramref name="after"/>).</summary>
    public static IEnumerator Close(SceneObject root, Animator? animator, Action? after = null)
    {
        var am = AnimManager.instance;
        if (animator != null)
        {
            if (am != null && !am.isTransition) am.DialogPanelClose(animator);
            else if (animator.HasController) animator.SetBool(AnimManager.paramIsDialog, false);
            yield return null;
            while (am != null && am.isTransition) yield return null;
        }
        root.Scene?.Destroy(root);
        after?.Invoke();
    }

    /// <summary>The record's per-kind entries (none without a record).</summary>
    public static StorageAnimal[] Entries(StorageAll? s) => s?.animalWrap?.animals ?? Array.Empty<StorageAnimal>();

    /// <summary>The friendship of all kinds added up, and how many kinds have been met (friendship above 0).</summary>
    public static long Friendship(StorageAll? s, out int met)
    {
        long total = 0;
        met = 0;
        foreach (var e in Entries(s))
        {
            total += e.meetCount;
            if (e.meetCount > 0) met++;
        }
        return total;
    }

    /// <summary>
    /// The conditions for the island level after <paramref name="level"/>: the coins, the friendship
    /// and, for the step from 9 to 10, every kind met (always true at the other levels).
    /// </summary>
    public static (bool Coin, bool Friendship, bool AllMet) IslandLevelUp(IslandData next, long coin, int friendship, int met, int level) =>
        (coin >= next.coin_need, friendship >= next.friendlyNum_need, level != 9 || met >= Const.ANIMAL_MAX);

    public static Sprite? Sprite(SpriteAtlas? atlas, string name) => atlas?.GetSprite(name) ?? Resources.GetSprite(name);

    /// <summary>Copies a picture (sprite and tint) from one image to another.</summary>
    public static void CopyImage(Image? from, Image? to)
    {
        if (from == null || to == null) return;
        to.Sprite = from.Sprite;
        to.Color = from.Color;
    }

    /// <summary>Fills stars 0 to level − 1 with the filled star; the others keep their look.</summary>
    public static void FillStars(List<Image> stars, int level, SpriteAtlas? menuAtlas)
    {
        var star = Sprite(menuAtlas, "menu_img_star_01");
        for (int i = 0; i < level && i < stars.Count; i++) stars[i].Sprite = star;
    }
}
