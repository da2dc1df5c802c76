namespace TanukiIsland.Game.Data;

/// <summary>A gift item. Its id is the id of the kind that gives it, which the lottery relies on.</summary>
[Serializable]
public sealed class ItemData
{
    public int id;
    public string name = "";
    /// <summary>The item's comment.</summary>
    public string description = "";
    /// <summary>The item's effect text.</summary>
    public string description2 = "";
    /// <summary>Sprite of the item icon in the item atlas.</summary>
    public string image = "";
    /// <summary>Sprite of the item as shown on a stump.</summary>
    public string image2 = "";
}
