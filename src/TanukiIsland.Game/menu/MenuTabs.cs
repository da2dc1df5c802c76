using TanukiIsland.Engine;

namespace TanukiIsland.Game.Menu;

/// <summary>The menu's three tabs and their pages: the tanuki list, the island, the tools (items).</summary>
public sealed class MenuTabs : Component
{
    public enum Page { TANUKI = 0, ISLAND = 1, TOOL = 2 }

    public SceneObject?[] pages = new SceneObject?[3];
    public Image?[] tabs = new Image?[3];
    public Sprite? tabOn, tabOff;
    public Page current = Page.TANUKI;

    protected override void Awake() => Show(current, sound: false);

    public void OnTanukiTab() => Select(Page.TANUKI);
    public void OnIslandTab() => Select(Page.ISLAND);
    public void OnToolTab() => Select(Page.TOOL);

    private void Select(Page page)
    {
        if (Utilties.IsMultiTouch) return;
        Show(page, sound: true);
    }

    /// <summary>Shows one page. The page shown before is hidden first: the lists tell which page they belong to by which one is showing.</summary>
    public void Show(Page page, bool sound)
    {
        if (sound) AudioManager.PlaySE(CuePath.Button);
        current = page;
        for (int i = 0; i < pages.Length; i++)
            if (i != (int)page) Utilties.ObjectActiveChange(pages[i], false);
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i] != null) tabs[i]!.Sprite = i == (int)page ? tabOn : tabOff;
        Utilties.ObjectActiveChange(pages[(int)page], true);
    }
}
