using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>The menu panel's end-of-clip hook: the menu is hidden by the game manager, so its "Destory" does nothing.</summary>
public sealed class MainMenuPanel : Component, IAnimationEventReceiver
{
    public void Destory() { }

    public void OnAnimationEvent(string name)
    {
        if (name == nameof(Destory)) Destory();
    }
}
