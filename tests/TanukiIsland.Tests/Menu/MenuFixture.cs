namespace TanukiIsland.Tests.Menu;

/// <summary>
/// The game in play with no tanukis coming, ready to open the menu. Buttons are pressed through
/// their click listeners, found by object path like the runner's <c>click A/B</c>.
/// </summary>
internal sealed class MenuFixture : GameHarness
{
    private MenuFixture(HarnessOptions o) : base(o) { }

    public static new StorageAll Save => CommonData._storageAll!;
    public static StorageAnimal Kind(int id) => Save.animalWrap!.animals[id - 1];

    /// <summary>Boots into play; <paramref name="record"/> shapes the save record first (the island is rebuilt for its level).</summary>
    public static MenuFixture Start(Action<StorageAll>? record = null, bool itemTutorialSeen = true)
    {
        var prefs = itemTutorialSeen ? OpeningSeen.Append("InitGetItem").ToArray() : OpeningSeen;
        var f = new MenuFixture(new HarnessOptions { Prefs = prefs, Record = record });
        f.IntoPlay(quiet: true);
        return f;
    }

    private bool Idle => AnimManager.instance is not { isTransition: true };

    public void OpenMenu(MenuTabs.Page page = MenuTabs.Page.TANUKI)
    {
        Gm.OnMenuButton();
        RunUntil(() => Time.TimeScale == 0 && Idle && Gm.menuPanel!.ActiveInHierarchy, 5);
        if (Gm.menuTabs!.current != page)
        {
            Gm.menuTabs.Show(page, sound: false);
            Frames(1);
        }
    }

    public void CloseMenu()
    {
        Gm.OnClosePanel();
        RunUntil(() => !Gm.menuPanel!.ActiveSelf, 5);
        Frames(2);
    }

    /// <summary>Presses the active button at the path (an object B below an object A for "A/B") and lets the dialogs settle.</summary>
    public void Click(string path, int settleFrames = 30)
    {
        var b = FindButton(path) ?? throw new InvalidOperationException($"no active button '{path}'");
        if (!b.IsInteractable()) throw new InvalidOperationException($"'{path}' is not interactable");
        b.Click();
        Frames(settleFrames);
    }

    public Button? FindButton(string path)
    {
        var segs = path.Split('/');
        var buttons = new List<Button>();
        Scene.FindComponents(buttons);
        foreach (var b in buttons)
        {
            if (b.Owner.Name != segs[^1] || !b.Owner.ActiveInHierarchy || b.Owner.IsDestroyed) continue;
            int k = segs.Length - 2;
            for (var t = b.Transform.Parent; t != null && k >= 0; t = t.Parent)
                if (t.Owner.Name == segs[k]) k--;
            if (k < 0) return b;
        }
        return null;
    }

    public T Dialog<T>() where T : class
    {
        foreach (var c in Gm.dialogParent!.Transform.Children)
            if (!c.Owner.IsDestroyed && c.Owner.GetComponent<T>() is { } d) return d;
        throw new InvalidOperationException($"no {typeof(T).Name} open");
    }

    public InfiniteScroll List(MenuTabs.Page page) => Gm.menuTabs!.pages[(int)page]!.GetComponentInChildren<InfiniteScroll>()!;

    /// <summary>The rows the list shows, in index order.</summary>
    public List<T> Rows<T>(MenuTabs.Page page) where T : class
    {
        var rows = new List<(int, T)>();
        foreach (var r in List(page).Rows)
        {
            if (!r.Owner.ActiveSelf || r.Owner.IsDestroyed) continue;
            if (r.Owner.GetComponent<BaseCharaList>() is { } c && c is T t) rows.Add((c.AnimalIndex, t));
            else if (r.Owner.GetComponent<ItemList>() is { } i && i is T u) rows.Add((i.RowIndex, u));
        }
        rows.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return rows.ConvertAll(x => x.Item2);
    }

    public CharaListDialog Row(int index) => Rows<CharaListDialog>(MenuTabs.Page.TANUKI).Find(r => r.AnimalIndex == index)
        ?? throw new InvalidOperationException($"no tanuki row {index}");

    public ItemList ItemRow(int index) => Rows<ItemList>(MenuTabs.Page.TOOL).Find(r => r.RowIndex == index)
        ?? throw new InvalidOperationException($"no item row {index}");

    public IslandPanel IslandPage => Gm.menuTabs!.pages[(int)MenuTabs.Page.ISLAND]!.GetComponent<IslandPanel>()!;

    /// <summary>Invites kinds 2 to <paramref name="last"/> and gives each met kind <paramref name="meet"/> friendship.</summary>
    public static void Invited(StorageAll s, int last, int meet = 1)
    {
        for (int id = 1; id <= last; id++)
        {
            s.animalWrap!.animals[id - 1].isMeet = 1;
            s.animalWrap!.animals[id - 1].meetCount = meet;
        }
    }
}
