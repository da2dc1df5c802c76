using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// What the menu offers right now, read from the save record and the tables alone: a kind to
/// invite or level up, an island level-up, an item to receive.
/// </summary>
public static class MenuOpportunities
{
    /// <summary>Some kind below the top level can be invited, or levelled up once met, with the coins held.</summary>
    public static bool Kind()
    {
        var s = CommonData._storageAll;
        var rows = CommonData.animals;
        if (s == null) return false;
        long c = s.coin;
        foreach (var e in MenuDialogs.Entries(s))
        {
            if (e.level > 7) continue;
            if (e.meetCount == 0 && e.isMeet == 1) continue;
            int i = e.id - 1;
            if (i < 0 || i >= rows.Length) continue;
            var d = rows[i];
            if ((e.isMeet == 0 && c >= d.coin_invitation) || (e.meetCount >= 1 && c >= d.coinNeed(e.isMeet, e.level))) return true;
        }
        return false;
    }

    /// <summary>The next island level is within reach: friendship, coins and, at level 9, every kind met.</summary>
    public static bool Island()
    {
        var s = CommonData._storageAll;
        if (s == null || s.islandLevel > 9 || s.islandLevel < 1 || s.islandLevel >= CommonData.island.Length) return false;
        int friendship = unchecked((int)MenuDialogs.Friendship(s, out int met));
        var (coin, friendly, all) = MenuDialogs.IslandLevelUp(CommonData.island[s.islandLevel], s.coin, friendship, met, s.islandLevel);
        return coin && friendly && all;
    }

    /// <summary>An item can be received: the first kind's from friendship 5, the others' from 50.</summary>
    public static bool Item()
    {
        var s = CommonData._storageAll;
        if (s == null) return false;
        var a = MenuDialogs.Entries(s);
        for (int i = 1; i < a.Length; i++)
        {
            if (a[i].isItemGet == 0 && a[i].meetCount >= ItemList.Threshold(i - 1)) return true;
        }
        return false;
    }
}

/// <summary>
/// The badge on the main screen's menu button: lit while the menu offers something to do.
/// Under the fever's night lighting it takes the lit look, otherwise the plain one.
/// </summary>
public sealed class MenuBadge : Component
{
    /// <summary>The badge picture.</summary>
    public Image? badgeMenu;
    public GameManager? gameManager;
    /// <summary>The badge's colour under the fever lighting and under the normal light.</summary>
    public Color litMaterial = Color.Hex("#FFE6F4"), unLitMaterial = Color.White;
    public bool isCalledOnce, isCalledOnce2;

    // The tests run for as long as the main screen shows (its sequences stop while it is hidden).
    protected override void OnEnable() => StartSequence(BadgeLoop());

    private IEnumerator BadgeLoop()
    {
        while (true)
        {
            var gm = gameManager ?? GameManager.instance;
            while (CommonData._storageAll == null || gm == null || !gm.IsFBDataLoad)
            {
                yield return null;
                gm = gameManager ?? GameManager.instance;
            }
            bool kind = MenuOpportunities.Kind();
            if (kind) yield return null;
            bool island = MenuOpportunities.Island();
            if (island) yield return null;
            bool item = MenuOpportunities.Item();
            if (badgeMenu != null) Utilties.ObjectActiveChange(badgeMenu.Owner, kind || island || item);
            yield return null;
        }
    }

    protected override void Update()
    {
        if (badgeMenu == null) return;
        var mode = (gameManager ?? GameManager.instance)?.animalSpawner?.CurrentMode ?? AnimalSpawner.SpawnMode.NONE;
        if (mode is AnimalSpawner.SpawnMode.FEVER or AnimalSpawner.SpawnMode.FEVERRESULT)
        {
            if (isCalledOnce) return;
            isCalledOnce = true;
            isCalledOnce2 = false;
            badgeMenu.Color = litMaterial;
        }
        else
        {
            if (isCalledOnce2) return;
            isCalledOnce2 = true;
            isCalledOnce = false;
            badgeMenu.Color = unLitMaterial;
        }
    }

    /// <summary>The badge is showing.</summary>
    public bool IsLit => badgeMenu != null && badgeMenu.Owner.ActiveSelf;
}
