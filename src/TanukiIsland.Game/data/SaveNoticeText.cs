namespace TanukiIsland.Game.Data;

/// <summary>What the game tells the player while progress is not reaching the disk.</summary>
public static class SaveNoticeText
{
    /// <summary>A save failed (a full disk, a read-only folder); the next save moment tries again.</summary>
    public const string Failed = "保存できませんでした\n次の機会にもう一度保存します";

    /// <summary>The record on disk could not be read or opened: it is left alone and this run is not saved.</summary>
    public const string Blocked = "セーブデータを読み込めませんでした\nこのプレイは保存されません";
}
