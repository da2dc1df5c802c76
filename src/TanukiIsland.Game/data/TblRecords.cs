using System.Numerics;

namespace TanukiIsland.Game.Data;

/// <summary>An entry of the tanuki lottery (a value record).</summary>
public struct TblLotteryAnimal
{
    /// <summary>Kind id.</summary>
    public int id;
    /// <summary>Cumulative weight up to and including this entry.</summary>
    public int border;
    /// <summary>Coins a tanuki of this kind pays at its current level.</summary>
    public int coinGet;
    /// <summary>The kind's friendship when the lottery was built.</summary>
    public int meetCount;

    public override readonly string ToString() => $"{{id {id}, border {border}, coin {coinGet}, meet {meetCount}}}";
}

/// <summary>A point where tanukis come out: 1 = a tree, 2 = the pond (a value record).</summary>
public struct TblAppearPoint
{
    public const int PLACE_TREE = 1;
    public const int PLACE_POND = 2;

    public int place;
    public Vector2 position;

    public TblAppearPoint(int place, Vector2 position) { this.place = place; this.position = position; }

    public override readonly string ToString() => $"{{place {place}, ({position.X}, {position.Y})}}";
}
