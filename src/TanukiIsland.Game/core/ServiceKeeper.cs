using System.Collections;

namespace TanukiIsland.Game.Core;

/// <summary>
/// The game manager's outside services: analytics events, the in-app review after the first island
/// level-up, and the local notices scheduled for when the player is away.
/// </summary>
public sealed class ServiceKeeper
{
    public const string NOTICE_CHANNEL_ID = "LocalPushNotificationChannelId";
    public const string NOTICE_CHANNEL_NAME = "たぬきの島";
    public const string NOTICE_CHANNEL_DESCRIPTION = "通知の説明";
    public const string NOTICE_TITLE = "たぬきの島からのお知らせ";
    public const string NOTICE_ACORN = "どんぐりが満タンになりました！";
    public const string NOTICE_GOLD_LEAF = "金の葉っぱが島に出現中！レアなたぬきと出会えるかも！";
    public const string NOTICE_BALLOON = "気球が島に来ています。フィーバータイムのチャンス！";

    private readonly GameManager _gm;

    public ServiceKeeper(GameManager gm) => _gm = gm;

    /// <summary>The analytics wrapper, made by the frame loop once the network is confirmed.</summary>
    public FBAnalytics? fbAnalytics;
    /// <summary>Makes the analytics service of this run (the data folder's file, the settings' collector).</summary>
    public Func<IAnalyticsService> analyticsServiceFactory = FileAnalyticsService.ForThisRun;
    /// <summary>The in-app review service (the scene gives our rating prompt).</summary>
    public IReviewService? reviewService;
    /// <summary>The island level this run began at, until the review has been asked for.</summary>
    public int oldIslandLevel = 1;

    /// <summary>The review flow has been asked for in this run.</summary>
    public bool ReviewRequested { get; private set; }

    // ---- analytics ---------------------------------------------------------------------------------

    public void CreateAnalyticsIfMissing() => fbAnalytics ??= new FBAnalytics(analyticsServiceFactory());

    /// <summary>An event by its name: a fixed-name type (the start button's START) or a name built by the menu.</summary>
    public void AnalyticsLog(string name)
    {
        if (fbAnalytics == null) return;
        if (Enum.TryParse<FBAnalytics.TYPE>(name, out var type) && type != FBAnalytics.TYPE.NONE) fbAnalytics.GameLog(type, -1, -1);
        else fbAnalytics.LogCustom(name);
    }

    /// <summary>A game event with its numbers (−1 where the type takes none).</summary>
    public void GameLog(FBAnalytics.TYPE type, int p2 = -1, int p3 = -1) => fbAnalytics?.GameLog(type, p2, p3);

    // ---- review -------------------------------------------------------------------------------------------

    /// <summary>Once in a run that began at island level 1: the review flow after the first island level-up.</summary>
    public void ShowReviewDialog()
    {
        var level = CommonData._storageAll?.islandLevel ?? 1;
        if (oldIslandLevel != 1 || level <= 1) return;
        _gm.StartSequence(RequestReview());
        oldIslandLevel = level;
    }

    public IEnumerator RequestReview()
    {
        ReviewRequested = true;
        var service = reviewService;
        if (service == null) yield break;
        Task<ReviewInfo> request;
        try { request = service.RequestReviewFlowAsync(); }
        catch (Exception) { yield break; }
        while (!request.IsCompleted) yield return null;
        if (!request.IsCompletedSuccessfully) yield break;
        Task launch;
#pragma warning disable RS0030 // the request has completed: this reads its outcome, it does not wait
        try { launch = service.LaunchReviewFlowAsync(request.Result); }
#pragma warning restore RS0030
        catch (Exception) { yield break; }
        while (!launch.IsCompleted) yield return null;
    }

    // ---- notices ------------------------------------------------------------------------------------------

    /// <summary>Cancels every scheduled notice (at start and when the player comes back).</summary>
    public static void CancelLocalNotices() => LocalPushNotification.AllClear();

    /// <summary>Registers the channel, cancels every notice and schedules the ones that are more than a minute away.</summary>
    public void LocalPushNotice()
    {
        LocalPushNotification.RegisterChannel(NOTICE_CHANNEL_ID, NOTICE_CHANNEL_NAME, NOTICE_CHANNEL_DESCRIPTION);
        LocalPushNotification.AllClear();
        var s = CommonData._storageAll;
        if (s == null) return;
        // The settings' notice switch: off, nothing is scheduled.
        if (s.isSettingNotice == 0) return;
        int acorn = _gm.acornOneEnergyRecoverTime * (Const.ACORN_ENERGY_MAX - s.acornEnergy);
        if (acorn > Const.LOCAL_NOTICE_LIMIT_SECOUND)
            LocalPushNotification.AddSchedule(NOTICE_TITLE, NOTICE_ACORN, 1, acorn, NOTICE_CHANNEL_ID, 1);
        if (s.goldLeafTime > Const.LOCAL_NOTICE_LIMIT_SECOUND)
            LocalPushNotification.AddSchedule(NOTICE_TITLE, NOTICE_GOLD_LEAF, 1, (int)s.goldLeafTime, NOTICE_CHANNEL_ID, 2);
        if (s.baloonNaturalReuseTime > Const.LOCAL_NOTICE_LIMIT_SECOUND)
            LocalPushNotification.AddSchedule(NOTICE_TITLE, NOTICE_BALLOON, 1, (int)s.baloonNaturalReuseTime, NOTICE_CHANNEL_ID, 3);
    }
}
