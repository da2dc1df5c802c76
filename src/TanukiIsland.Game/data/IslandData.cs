namespace TanukiIsland.Game.Data;

/// <summary>One island level of the island table; each row adds what its level brings to the rows before it.</summary>
[Serializable]
public sealed class IslandData
{
    public int level;
    public int coin_need;
    public int friendlyNum_need;
    public int animal_max;
    /// <summary>Carried in the data, not read by the game.</summary>
    public float animal_appear_speed;
    public string description = "";
    public int item_set_max;
    /// <summary>Carried in the data, not read by the game.</summary>
    public int pond_size;
    public IslandDataTree[] tree = Array.Empty<IslandDataTree>();
    public IslandDataPond[] pond = Array.Empty<IslandDataPond>();
    public IslandDataFlower[] flower = Array.Empty<IslandDataFlower>();
    /// <summary>Coin bonus of fever levels 2 to 5.</summary>
    public int[] fever_bonus_coin = Array.Empty<int>();
}

/// <summary>A tree of an island level: type 2 bears fruit, any other type is plain. A tree is also an appear point.</summary>
[Serializable]
public sealed class IslandDataTree
{
    public int type;
    public float x;
    public float y;
}

/// <summary>A pond of an island level (size 1 to 3) and the points where tanukis come out of it.</summary>
[Serializable]
public sealed class IslandDataPond
{
    public int type;
    public float x;
    public float y;
    public IslandDataPondAppear[] appear = Array.Empty<IslandDataPondAppear>();
}

[Serializable]
public sealed class IslandDataPondAppear
{
    public float x;
    public float y;
}

/// <summary>A flower bed of an island level; type 1 or 2 picks the flower model.</summary>
[Serializable]
public sealed class IslandDataFlower
{
    public int type;
    public float x;
    public float y;
}
