using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>What the player missed while away: nothing here is credited, it only tells.</summary>
public sealed record WelcomeBackNews(double AwaySeconds, int AcornsGained, bool BalloonReady, bool GoldLeafReady)
{
    /// <summary>The balloon and gold leaf as the save record has them now.</summary>
    public static WelcomeBackNews Now(double awaySeconds, int acornsGained)
    {
        var s = CommonData._storageAll;
        bool balloon = s is { isBootBalloon: 1, baloonNaturalReuseTime: <= 0 };
        var kind2 = s?.animalWrap?.animals is { Length: > 1 } a ? a[1] : null;
        bool leaf = s != null && s.goldLeafTime <= 0 && CommonData.goldenTime <= 0 && kind2 is { isMeet: 1, meetCount: >= 1 };
        return new WelcomeBackNews(awaySeconds, Math.Max(0, acornsGained), balloon, leaf);
    }

    /// <summary>"3日4時間", "2時間15分", "12分".</summary>
    public static string FormatAway(double seconds)
    {
        long minutes = (long)Math.Max(0, Math.Floor(seconds / 60));
        long days = minutes / 1440, hours = minutes / 60 % 24, mins = minutes % 60;
        if (days > 0) return hours > 0 ? $"{days}日{hours}時間" : $"{days}日";
        if (hours > 0) return mins > 0 ? $"{hours}時間{mins}分" : $"{hours}時間";
        return $"{Math.Max(1, mins)}分";
    }
}

/// <summary>The welcome-back panel: time away, acorns regained, the balloon or gold leaf ready. A tap closes it.</summary>
public sealed class WelcomeBackDialog : BaseDialog
{
    public Text? awayText, acornText, readyText;
    public WelcomeBackNews? News { get; private set; }

    public void Init(WelcomeBackNews news)
    {
        News = news;
        if (awayText != null) awayText.Value = "はなれていた時間　" + WelcomeBackNews.FormatAway(news.AwaySeconds);
        if (acornText != null)
            acornText.Value = news.AcornsGained > 0
                ? $"回復したどんぐり　<color=#6BBE6D>+{Utilties.FormatNumber(news.AcornsGained)}</color>"
                : "回復したどんぐり　0";
        var lines = new List<string>();
        if (news.BalloonReady) lines.Add("気球が来ています！");
        if (news.GoldLeafReady) lines.Add("金の葉っぱが出ています！");
        if (readyText != null)
        {
            readyText.Value = string.Join("\n", lines);
            readyText.Owner.SetActive(lines.Count > 0);
        }
        // Without news of the balloon or the leaf the panel closes up under the two lines.
        if (awayText?.Transform.Parent?.Owner is { } window)
            window.Rect.SizeDelta = new System.Numerics.Vector2(window.Rect.SizeDelta.X, lines.Count > 0 ? 760 : 560);
    }
}
