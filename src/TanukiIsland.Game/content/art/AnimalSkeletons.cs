using TanukiIsland.Engine;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The island's skeletons, made once per start from the art: the tanuki (<see cref="TanukiSkeleton"/>),
/// the coin burst over a paying tanuki and the tap feedback (<see cref="EffectSkeletons"/>).
/// </summary>
public static class AnimalSkeletons
{

    private static SkeletonData? _tanuki, _coin, _click;

    /// <summary>Forgets the made skeletons (a new start builds them again).</summary>
    public static void Reset() { _tanuki = null; _coin = null; _click = null; }

    /// <summary>The tanuki: skins "tanuki_01" … "tanuki_20", the motions, the food slots.</summary>
    public static SkeletonData Tanuki => _tanuki ??= TanukiSkeleton.Create();
    /// <summary>The coin burst: "fever_bonus_solo", "fever_bonus_pair".</summary>
    public static SkeletonData CoinEffect => _coin ??= EffectSkeletons.CoinEffect();
    /// <summary>The tap feedback: "acorn_02" (and the button's "acorn_01").</summary>
    public static SkeletonData ClickEffect => _click ??= EffectSkeletons.ClickEffect();
}
