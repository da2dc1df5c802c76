namespace TanukiIsland.Game.Data;

/// <summary>One tanuki kind of the kind table. Member names are the JSON keys of a row.</summary>
[Serializable]
public sealed class AnimalData
{
    public int id;
    public string name = "";
    public string description = "";
    public string spine_skin = "";
    /// <summary>The kind's gift item (0 for none); carried in the data, not read by the game.</summary>
    public int present_item;
    public int coin_invitation;
    public int coin_need_base;
    public float coin_need_factor;
    public int coin_get_base;
    public float coin_get_factor;

    /// <summary>Coins a tanuki of this kind pays per visit at <paramref name="level"/>.</summary>
    public int coinGet(int level) => Scaled(coin_get_base, coin_get_factor, level);

    /// <summary>
    /// Price of the kind's next step: the invitation while <paramref name="isMeet"/> is 0,
    /// otherwise the level-up from <paramref name="level"/>.
    /// </summary>
    public int coinNeed(int isMeet, int level) =>
        isMeet == 0 ? coin_invitation : Scaled(coin_need_base, coin_need_factor, level);

    /// <summary>
    /// base × factor^level in single precision (one multiplication per level, none at level 0
    /// or below), then rounded to the nearest integer with halves to the even neighbour.
    /// Values beyond the int range are held at its ends; the table checks keep prices inside it.
    /// </summary>
    internal static int Scaled(int baseValue, float factor, int level)
    {
        float v = baseValue;
        for (int i = 0; i < level; i++) v *= factor;
        double r = Math.Round((double)v, MidpointRounding.ToEven);
        if (double.IsNaN(r)) return 0;
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }
}

/// <summary>Row type of a per-level coin table; no such table is loaded.</summary>
[Serializable]
public sealed class AnimalDataLevel
{
    public int level;
    public int coin_need;
    public int coin_get;
}
