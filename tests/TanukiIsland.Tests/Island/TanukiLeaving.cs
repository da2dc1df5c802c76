namespace TanukiIsland.Tests.Island;

internal static class TanukiLeaving
{
    /// <summary>
    /// The tanuki has left the island: its object rests, inactive, until the spawner sends it out again as
    /// a new tanuki (one made otherwise than by the spawner is destroyed).
    /// </summary>
    public static bool HasLeft(AnimalController c) => c.Owner.IsDestroyed || !c.Owner.ActiveSelf;
}
