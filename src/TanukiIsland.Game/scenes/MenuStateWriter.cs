/*
 * Writes a JSON snapshot of the menu from the live scene objects and the stored game data, for the
 * fields the caller asks for. One pass goes from the panel through the badges and stumps to the
 * tanuki rows and then the tool rows. Both kinds of row take the same path: ListOf finds a page's
 * scroll list while that page is active, and RowsInOrder gives its active rows sorted by Index. A
 * missing object turns into false, zero, an empty text or an empty array, so the keys inside the
 * menu object stay the same.
 */
using System.Text.Json;
using TanukiIsland.Engine;
using TanukiIsland.Engine.Runner;

namespace TanukiIsland.Game.Scenes;

/// <summary>The runner's state: the menu.</summary>
internal static class MenuStateWriter
{
    /// <summary>
    /// The menu's fields: <c>menuBadge</c> (the main screen's badge is lit) and <c>menu</c>: the page
    /// shown, the tab badges, the stump ids and open slots, the tanuki list's rows shown (index, kind,
    /// name, mode, price, level, whether the button takes a press), its scroll position, and the tool
    /// list's rows (index, item id, state, switch). Texts are in <c>texts</c> by object name.
    /// </summary>
    internal static void Write(Utf8JsonWriter w, StateFields f)
    {
        var gm = GameManager.instance;
        if (f.Wants("menuBadge")) w.WriteBoolean("menuBadge", gm?.menuBadge?.IsLit ?? false);
        if (!f.Wants("menu")) return;
        var s = CommonData._storageAll;
        var tabs = gm?.menuTabs;
        bool shown = gm?.menuPanel is { } panel && panel.ActiveInHierarchy;
        w.WriteStartObject("menu");
        w.WriteBoolean("shown", shown);
        // The current tab is reported while the panel is visible and is lowercased, so TANUKI
        // becomes "tanuki"; a closed menu gives an empty page whatever tab was last open.
        w.WriteString("page", shown && tabs != null ? tabs.current.ToString().ToLowerInvariant() : "");
        var status = gm?.menuStatus;
        w.WriteStartObject("badges");
        w.WriteBoolean("tanuki", status?.badgeTanuki?.ActiveSelf ?? false);
        w.WriteBoolean("island", status?.badgeIsland?.ActiveSelf ?? false);
        w.WriteBoolean("tool", status?.badgeTool?.ActiveSelf ?? false);
        w.WriteEndObject();
        w.WriteStartArray("stumps");
        // Without stored data the array is still opened and closed but stays empty, while
        // openSlots below has three values in every case.
        if (s != null) { w.WriteNumberValue(s.stump1ItemId); w.WriteNumberValue(s.stump2ItemId); w.WriteNumberValue(s.stump3ItemId); }
        w.WriteEndArray();
        w.WriteStartArray("openSlots");
        for (int n = 0; n < 3; n++) w.WriteBooleanValue(status?.IsSlotOpen(n) ?? false);
        w.WriteEndArray();

        var tanukiList = ListOf(tabs, MenuTabs.Page.TANUKI);
        // Rounded to two decimals, so 12.3456 is written as 12.35; with the page hidden there is
        // no list and the value is 0.
        w.WriteNumber("scroll", Math.Round(tanukiList?.Rect.AnchoredPosition.Y ?? 0, 2));
        w.WriteStartArray("rows");
        if (tanukiList != null)
            foreach (var o in RowsInOrder(tanukiList))
            {
                var row = o.GetComponent<CharaListDialog>();
                // Skipping has to come before the object is opened, or the array would hold an
                // unfinished object.
                if (row == null) continue;
                // The row index is checked against the entries' length, so a row past the end of
                // the data keeps its index but is written with kind 0.
                var e = s != null && row.AnimalIndex < MenuDialogs.Entries(s).Length ? MenuDialogs.Entries(s)[row.AnimalIndex] : null;
                w.WriteStartObject();
                w.WriteNumber("index", row.AnimalIndex);
                w.WriteNumber("kind", e?.id ?? 0);
                w.WriteString("name", row.tanukiName?.Value ?? "");
                w.WriteString("mode", row.mode.ToString());
                w.WriteNumber("price", row.coinNeedInLevelUP);
                w.WriteString("priceText", row.levelUpMoneyText?.Value ?? "");
                w.WriteString("friendly", row.friendlyText?.Value ?? "");
                w.WriteString("coins", row.moneyText?.Value ?? "");
                w.WriteNumber("stars", Stars(row));
                // A disabled picture gives an empty text, which tells a hidden label from one that
                // still holds its last sprite.
                w.WriteString("label", row.levelupButtonTextImage is { Enabled: true } l ? l.Sprite?.Name ?? "" : "");
                w.WriteString("button", row.levelupButtonImage is { Enabled: true } b ? b.Sprite?.Name ?? "" : "");
                // Being interactable is not enough: the button's picture must be enabled too, so a
                // button that is not drawn counts as unusable.
                w.WriteBoolean("usable", row.levelUpButton != null && row.levelUpButton.IsInteractable() && row.levelupButtonImage is { Enabled: true });
                w.WriteBoolean("silhouette", row.questionIcon?.Owner.ActiveSelf ?? false);
                w.WriteString("hint", row.unreleasedText is { } u && u.Owner.ActiveSelf ? u.Value : "");
                w.WriteBoolean("invited", row.invitedText?.Owner.ActiveSelf ?? false);
                w.WriteEndObject();
            }
        w.WriteEndArray();

        var toolList = ListOf(tabs, MenuTabs.Page.TOOL);
        w.WriteStartArray("items");
        if (toolList != null)
            foreach (var o in RowsInOrder(toolList))
            {
                var row = o.GetComponent<ItemList>();
                if (row == null) continue;
                w.WriteStartObject();
                w.WriteNumber("index", row.RowIndex);
                w.WriteNumber("id", row.RowIndex >= 0 && row.RowIndex < CommonData.items.Length ? CommonData.items[row.RowIndex].id : 0);
                w.WriteString("name", row.itemName?.Value ?? "");
                w.WriteString("state", row.State);
                w.WriteString("comment", row.itemComment?.Value ?? "");
                w.WriteBoolean("receive", row.receivingButton?.Owner.ActiveSelf ?? false);
                w.WriteBoolean("switchShown", row.setupButton?.Owner.ActiveSelf ?? false);
                w.WriteBoolean("switchOn", row.itemToggle?.toggleValue ?? false);
                w.WriteEndObject();
            }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Counts the lit stars by sprite name. Rows are built with every star on menu_img_star_00, so
    /// an untouched row gives 0, and renaming the lit sprite would make this 0 for all rows.
    /// </summary>
    private static int Stars(BaseCharaList row)
    {
        int n = 0;
        foreach (var img in row.levelImageList) if (img.Enabled && img.Sprite?.Name == "menu_img_star_01") n++;
        return n;
    }

    /// <summary>The list of a page while it shows rows.</summary>
    private static InfiniteScroll? ListOf(MenuTabs? tabs, MenuTabs.Page page)
    {
        var o = tabs?.pages[(int)page];
        if (o == null || !o.ActiveInHierarchy) return null;
        return o.GetComponentInChildren<InfiniteScroll>();
    }

    /// <summary>The list's active rows in index order.</summary>
    private static List<SceneObject> RowsInOrder(InfiniteScroll list)
    {
        var rows = new List<SceneObject>();
        foreach (var r in list.Rows) if (r.Owner.ActiveSelf && !r.Owner.IsDestroyed) rows.Add(r.Owner);
        // The order of list.Rows is not relied on: rows with indices 5, 3, 4 come out as 3, 4, 5.
        rows.Sort((a, b) => Index(a).CompareTo(Index(b)));
        return rows;
    }

    /// <summary>
    /// Serves both kinds of row: the tanuki index is tried first, then the tool index. The fallback
    /// acts on a missing component and not on the value, so a tanuki row with index 0 keeps its 0.
    /// </summary>
    private static int Index(SceneObject row) =>
        row.GetComponent<BaseCharaList>()?.AnimalIndex ?? row.GetComponent<ItemList>()?.RowIndex ?? 0;
}
