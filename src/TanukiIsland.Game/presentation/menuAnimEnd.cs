using TanukiIsland.Engine;

namespace TanukiIsland.Game.Presentation;

/// <summary>
/// Sits on the animated child of a panel or dialog: the "Destory" event at the end of its closing
/// clip removes the whole panel (the child's parent object).
/// </summary>
public sealed class menuAnimEnd : Component, IAnimationEventReceiver
{
    public void Destory()
    {
        var parent = Transform.Parent?.Owner;
        if (parent != null) Owner.Scene?.Destroy(parent);
    }

    public void OnAnimationEvent(string name)
    {
        if (name == nameof(Destory)) Destory();
    }
}
