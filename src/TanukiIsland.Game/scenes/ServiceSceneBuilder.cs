/*
 * Sets up the services around the game: the local notices, the house adverts, the rating prompt
 * and the background observer. Build runs the steps in order and stores the results on the game
 * manager, whose Options and adMob must already be set. The advert and rating screens are
 * assembled on two canvases of their own, with their roots switched off until they are needed. The
 * component that runs a screen is created before its buttons, because the buttons are bound to its
 * methods, and is attached to the scene once its fields are filled.
 */
using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Scenes.GameScene;

namespace TanukiIsland.Game.Scenes;

/// <summary>The advert overlays, the rating prompt and the services' objects, and the game manager's fields they fill.</summary>
public static class ServiceSceneBuilder
{
    /// <summary>Above every panel and dialog of the main canvas.</summary>
    public const int AdvertCanvasOrder = 100;
    /// <summary>
    /// Higher than the advert canvas, so the rating prompt lies on top if both are showing.
    /// </summary>
    public const int ReviewCanvasOrder = 110;

    internal static void Build(Scene scene, GameManager gm)
    {
        // The data folder is asked for only when there is a host; otherwise null is passed. The
        // notices are opened before their clock is created at the end of Build.
        LocalNoticeCenter.Open(Platform.HasHost ? Platform.DataFolder : null);

        // The advert network and what draws it.
        var network = new HouseAdNetwork(() => Time.RealtimeSinceStartup)
        {
            FailLoads = gm.Options.AdsFail || GameSettings.Current.AdsFail,
        };
        // The network and the overlay need each other: the overlay takes the network when it is
        // built, and is then set as its Presenter. Both links are made before adMob receives the
        // network, so it has something to draw with from its first use.
        var overlay = BuildAdvertCanvas(scene, network);
        network.Presenter = overlay;
        gm.adMob.AttachNetwork(network);
        // What the player sees when no video is ready (unless the main screen brought its own).
        gm.cmCheckDialog ??= DialogSceneBuilder.RegisterNoticeDialog("Prefab/Main/CMCheckDialog", "cmCheckDialog", "お知らせ",
            "ただいま動画を用意できませんでした。\nしばらくしてから\nもう一度お試しください。", "CMDialogClose");

        // Our rating prompt, as the review service.
        var prompt = BuildRatingPrompt(scene);
        // Takes the finished prompt, so the canvas must be built first, and follows the same rule
        // for the data folder as the notices.
        gm.reviewService = new InGameReviewService(prompt, Platform.HasHost ? Platform.DataFolder : null);

        // The background observer and the notices' clock.
        ApplicationBackgroundObserver.Initialize(scene);
        scene.Create("LocalNoticeClock").AddComponent<LocalNoticeClock>();
    }

    private static AdOverlay BuildAdvertCanvas(Scene scene, HouseAdNetwork network)
    {
        var canvas = UiFactory.Canvas(scene, "advertCanvas", AdvertCanvasOrder);
        // Made first because the buttons below are bound to its methods; its remaining fields are
        // filled as the parts are built.
        var overlay = new AdOverlay { network = network };

        // Banners: placed and sized by the overlay when they load.
        var footer = UiFactory.Button("adBannerFooter", canvas, S("ad_banner"), new Vector2(0.5f, 0), Vector2.Zero,
            new Vector2(Content.Art.AdArt.BannerW, Content.Art.AdArt.BannerH), overlay.OnBannerClick, "OnBannerClick");
        footer.PressOffset = 0;
        // Anchored to the top-left corner, so its later position counts from there, unlike the
        // footer, which counts from the bottom centre. Both banners share one click handler.
        var center = UiFactory.Button("adBannerCenter", canvas, S("ad_rectangle"), new Vector2(0, 1), Vector2.Zero,
            new Vector2(Content.Art.AdArt.RectW, Content.Art.AdArt.RectH), overlay.OnBannerClick, "OnBannerClick");
        center.PressOffset = 0;
        overlay.bannerFooter = footer.Owner;
        overlay.bannerCenter = center.Owner;

        // The interstitial: the whole view, with its close button in the top-right corner.
        var inter = UiFactory.Stretch("adInterstitial", canvas);
        // The backdrop takes the presses over the whole view and the picture on top of it does
        // not, so a press beside the close button goes no further than the advert.
        inter.AddComponent(new Image { Color = GameScene.Tints.AdvertBackdrop }).RaycastTarget = true;
        UiFactory.Stretch("interstitialPicture", inter).AddComponent(new Image { Sprite = S("ad_interstitial") }).RaycastTarget = false;
        overlay.interstitialCloseButton = UiFactory.Button("interstitialCloseButton", inter, S("cmn_btn_05"), new Vector2(1, 1), new Vector2(-90, -90),
            new Vector2(120, 120), overlay.OnInterstitialClose, "OnInterstitialClose");
        overlay.interstitialRoot = inter;

        // The rewarded video: the backdrop, the moving pictures, the countdown, the progress and the close button.
        var video = UiFactory.Stretch("adRewarded", canvas);
        video.AddComponent(new Image { Sprite = S("ad_video_bg"), Color = S("ad_video_bg") == null ? Pal.SkyTop : Color.White }).RaycastTarget = true;
        // The three moving pictures are kept as rects, the part that holds their place and size.
        overlay.videoBalloon = UiFactory.Image("videoBalloon", video, S("ad_balloon"), new Vector2(0.5f, 0.5f), new Vector2(-40, 380), new Vector2(220, 320)).Rect;
        overlay.videoCoins = UiFactory.Image("videoCoins", video, S("ad_coins"), new Vector2(0.5f, 0.5f), new Vector2(260, -60), new Vector2(300, 170)).Rect;
        overlay.videoTanuki = UiFactory.Image("videoTanuki", video, S("ad_tanuki"), new Vector2(0.5f, 0.5f), new Vector2(-120, -120), new Vector2(260, 260)).Rect;
        // The images are fetched back through their owners because just the rects were kept. They
        // are sure to be there, as UiFactory.Image has made them a moment ago.
        foreach (var r in new[] { overlay.videoBalloon, overlay.videoCoins, overlay.videoTanuki }) r.Owner.GetComponent<Image>()!.RaycastTarget = false;
        var bar = UiFactory.Image("rewardedProgressFrame", video, S("ui_gauge_frame"), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(860, 56));
        bar.RaycastTarget = false;
        // Lies inside the bar with a rim of 12 at the sides and 10 above and below (836 by 36 in
        // 860 by 56).
        var fill = UiFactory.Image("rewardedProgress", bar.Owner, S("ui_gauge_fill"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(836, 36),
            S("ui_gauge_fill") == null ? Pal.Coin : Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        overlay.rewardedProgress = fill;
        overlay.rewardedCountdown = IslandText("rewardedCountdown", video, "", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(900, 90), 60);
        // Stands at 290 from the bottom, above the bar at 200 and the countdown at 100. Like the
        // countdown it is empty until a text is set.
        overlay.rewardedCaption = IslandText("rewardedCaption", video, "", new Vector2(0.5f, 0), new Vector2(0, 250 + 40), new Vector2(900, 60), 36);
        overlay.rewardedCloseButton = UiFactory.Button("rewardedCloseButton", video, S("cmn_btn_05"), new Vector2(1, 1), new Vector2(-90, -90),
            new Vector2(120, 120), overlay.OnRewardedClose, "OnRewardedClose");
        overlay.rewardedRoot = video;

        // The four roots start hidden, but the canvas stays active, and the overlay sits on the
        // canvas, so it is not switched off with them.
        footer.Owner.SetActive(false);
        center.Owner.SetActive(false);
        inter.SetActive(false);
        video.SetActive(false);
        // Attached last, so that whatever runs when the component is added finds its buttons,
        // roots and texts in place.
        canvas.AddComponent(overlay);
        return overlay;
    }

    private static RatingPrompt BuildRatingPrompt(Scene scene)
    {
        var canvas = UiFactory.Canvas(scene, "reviewCanvas", ReviewCanvasOrder);
        var root = UiFactory.Stretch("ratingPrompt", canvas);
        root.AddComponent(new Image { Color = Pal.Dim.WithAlpha(0.55f) }).RaycastTarget = true;
        var window = UiFactory.Rect("window", root, Centre, Vector2.Zero, new Vector2(920, 820));
        var frame = UiFactory.Stretch("frame", window).AddComponent(new Image { Sprite = S("ui_dialog_frame") ?? S("ui_panel"), Color = S("ui_panel") == null ? Cream : Color.White });
        if (frame.Sprite != null) frame.Type = ImageType.Sliced;
        frame.RaycastTarget = true;
        PanelText("reviewTitle", window, "たぬきの島を楽しんでいますか？", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(820, 80), 50);
        PanelText("reviewMessage", window, "よろしければ ★をえらんで\n評価をおねがいします。", Centre, new Vector2(0, 150), new Vector2(800, 140), 40);
        // Exists before the loop, since the stars' actions call it and its stars array is filled
        // there.
        var prompt = new RatingPrompt { starOn = S("ad_star_on"), starOff = S("ad_star_off") };
        // Subtracting 2 centres the row: i from 0 to 4 gives x = -300, -150, 0, 150 and 300. With
        // stars 130 wide, a gap of 20 is left between neighbours.
        for (int i = 0; i < 5; i++)
        {
            // A fresh copy for the lambda. Capturing i itself would give every star the value
            // after the loop, 5, instead of its own number from 1 to 5.
            int n = i + 1;
            var b = UiFactory.Button("reviewStar" + n, window, S("ad_star_off"), Centre, new Vector2((i - 2) * 150, -20), new Vector2(130, 130), () => prompt.OnStar(n), "OnStar" + n);
            // Star n is stored at index n - 1. The cast gives null if the button's graphic is not
            // an Image.
            prompt.stars[i] = b.TargetGraphic as Image;
        }
        // Kept on the prompt, unlike the "later" button, so that the prompt can reach it
        // afterwards. The two buttons stand 380 apart and are 340 wide, which leaves 40 between
        // them.
        prompt.sendButton = LabelButton("reviewSendButton", window, "cmn_btn_01", "送信する", new Vector2(0.5f, 0), new Vector2(190, 130), new Vector2(340, 120), prompt.OnSend, "OnSend", 46);
        LabelButton("reviewLaterButton", window, "cmn_btn_04", "あとで", new Vector2(0.5f, 0), new Vector2(-190, 130), new Vector2(340, 120), prompt.OnLater, "OnLater", 46);
        // The prompt sits on the very root that is hidden next, unlike the advert overlay on its
        // canvas, so it is inactive until that root is switched on.
        root.AddComponent(prompt);
        root.SetActive(false);
        return prompt;
    }
}
