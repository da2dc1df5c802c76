using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>
/// Draws the house adverts on their own canvas above the game: the bottom banner, the centre
/// rectangle, the interstitial and the rewarded video with its countdown. It also runs the advert
/// network's clock once per frame. Everything here runs on the main thread; the network's events
/// go out on the advert event thread.
/// </summary>
public sealed class AdOverlay : Component, IAdPresenter
{
    /// <summary>The interstitial's close button appears after this many seconds.</summary>
    public const float InterstitialCloseDelay = 1f;

    public HouseAdNetwork? network;
    public SceneObject? bannerFooter, bannerCenter;
    public SceneObject? interstitialRoot, rewardedRoot;
    public Button? interstitialCloseButton, rewardedCloseButton;
    public Text? rewardedCountdown, rewardedCaption;
    public Image? rewardedProgress;
    /// <summary>The pictures that move while the video plays, with their resting places.</summary>
    public RectTransform? videoTanuki, videoBalloon, videoCoins;

    private HouseBannerView? _footer, _center;
    private Action? _interstitialClosed, _rewardedEarned, _rewardedClosed;
    private float _interstitialAge, _videoLeft, _videoLength, _videoAge;
    private bool _earned;
    private Vector2 _tanukiRest, _balloonRest, _coinsRest;

    /// <summary>What is showing full screen: "interstitial", "rewarded" or null.</summary>
    public string? ShowingFullScreen => _interstitialClosed != null ? "interstitial" : _rewardedClosed != null ? "rewarded" : null;
    public bool BannerFooterShowing => _footer != null;
    public bool BannerCenterShowing => _center != null;
    /// <summary>Seconds of the rewarded video still to play (0 when none plays or it has ended).</summary>
    public float RewardedSecondsLeft => _rewardedClosed != null ? MathF.Max(0, _videoLeft) : 0;

    protected override void Awake()
    {
        if (network != null) network.Presenter = this;
        if (videoTanuki != null) _tanukiRest = videoTanuki.AnchoredPosition;
        if (videoBalloon != null) _balloonRest = videoBalloon.AnchoredPosition;
        if (videoCoins != null) _coinsRest = videoCoins.AnchoredPosition;
    }

    protected override void Update()
    {
        network?.Tick();
        float dt = Time.UnscaledDeltaTime;
        if (_interstitialClosed != null)
        {
            _interstitialAge += dt;
            if (_interstitialAge >= InterstitialCloseDelay) Utilties.ObjectActiveChange(interstitialCloseButton?.Owner, true);
        }
        if (_rewardedClosed != null) PlayVideo(dt);
    }

    // ---- banners -------------------------------------------------------------------------------------

    public void ShowBanner(HouseBannerView banner)
    {
        var target = banner.Placement.AtBottom ? bannerFooter : bannerCenter;
        if (target == null) return;
        var screen = AdScreen.Current();
        float s = screen.DpiScale;
        var size = new Vector2(banner.Size.Width * s, banner.Size.Height * s);
        var r = target.Rect;
        if (banner.Placement.AtBottom)
        {
            // Centred at the bottom of the safe area.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0);
            r.Pivot = new Vector2(0.5f, 0);
            r.AnchoredPosition = new Vector2(0, screen.SafeArea.Y);
            _footer = banner;
        }
        else
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
            r.Pivot = new Vector2(0, 1);
            r.AnchoredPosition = new Vector2(banner.Placement.X * s, -banner.Placement.Y * s);
            _center = banner;
        }
        r.SizeDelta = size;
        target.SetActive(true);
    }

    public void HideBanner(HouseBannerView banner)
    {
        if (banner == _footer) { _footer = null; Utilties.ObjectActiveChange(bannerFooter, false); }
        if (banner == _center) { _center = null; Utilties.ObjectActiveChange(bannerCenter, false); }
    }

    /// <summary>A tap on a house banner opens the maker's page (the host opens only web addresses).</summary>
    public void OnBannerClick()
    {
        if (Platform.HasHost) Platform.Host.OpenUrl(GameSettings.Current.MakerAppUrl());
    }

    // ---- interstitial --------------------------------------------------------------------------------

    public bool ShowInterstitial(Action onClosed)
    {
        if (interstitialRoot == null || ShowingFullScreen != null) return false;
        _interstitialClosed = onClosed;
        _interstitialAge = 0;
        Utilties.ObjectActiveChange(interstitialCloseButton?.Owner, false);
        interstitialRoot.SetActive(true);
        return true;
    }

    public void OnInterstitialClose()
    {
        var closed = _interstitialClosed;
        if (closed == null) return;
        _interstitialClosed = null;
        Utilties.ObjectActiveChange(interstitialRoot, false);
        closed();
    }

    /// <summary>The back key: closes the interstitial once its close button shows; false when it did nothing.</summary>
    public bool CloseInterstitialByKey()
    {
        if (_interstitialClosed == null || _interstitialAge < InterstitialCloseDelay) return false;
        OnInterstitialClose();
        return true;
    }

    // ---- rewarded video --------------------------------------------------------------------------------

    public bool ShowRewarded(float seconds, Action onEarned, Action onClosed)
    {
        if (rewardedRoot == null || ShowingFullScreen != null) return false;
        _rewardedEarned = onEarned;
        _rewardedClosed = onClosed;
        _videoLength = MathF.Max(0.1f, seconds);
        _videoLeft = _videoLength;
        _videoAge = 0;
        _earned = false;
        rewardedRoot.SetActive(true);
        ShowVideoTexts();
        PlayVideo(0);
        return true;
    }

    /// <summary>The video's close button: before the end the video is left and nothing is earned.</summary>
    public void OnRewardedClose()
    {
        var closed = _rewardedClosed;
        if (closed == null) return;
        _rewardedClosed = null;
        _rewardedEarned = null;
        Utilties.ObjectActiveChange(rewardedRoot, false);
        closed();
    }

    private void PlayVideo(float dt)
    {
        _videoAge += dt;
        if (!_earned)
        {
            _videoLeft -= dt;
            if (_videoLeft <= 0)
            {
                _earned = true;
                var earned = _rewardedEarned;
                _rewardedEarned = null;
                earned?.Invoke();
            }
            ShowVideoTexts();
        }
        if (rewardedProgress != null) rewardedProgress.FillAmount = Math.Clamp(1 - _videoLeft / _videoLength, 0, 1);
        // The "video": the tanuki hops along under the balloon while coins bob.
        float t = _videoAge;
        if (videoTanuki != null)
        {
            float hop = MathF.Abs(MathF.Sin(t * 4.2f)) * 46f;
            float walk = MathF.Sin(t * 0.9f) * 150f;
            videoTanuki.AnchoredPosition = _tanukiRest + new Vector2(walk, hop);
            videoTanuki.Owner.Transform.LocalScale = new Vector3(MathF.Cos(t * 0.9f) >= 0 ? 1 : -1, 1, 1);
        }
        if (videoBalloon != null) videoBalloon.AnchoredPosition = _balloonRest + new Vector2(MathF.Sin(t * 0.6f) * 60f, MathF.Sin(t * 1.3f) * 24f);
        if (videoCoins != null)
        {
            videoCoins.AnchoredPosition = _coinsRest + new Vector2(0, MathF.Sin(t * 2.4f) * 14f);
            float pulse = 1 + 0.05f * MathF.Sin(t * 5f);
            videoCoins.Owner.Transform.LocalScale = new Vector3(pulse, pulse, 1);
        }
    }

    private void ShowVideoTexts()
    {
        if (rewardedCountdown != null)
            rewardedCountdown.Value = _earned ? "ごほうびゲット！" : $"あと {Math.Max(1, (int)MathF.Ceiling(_videoLeft))} 秒";
        if (rewardedCaption != null)
            rewardedCaption.Value = _earned ? "×ボタンで ゲームにもどります" : "さいごまで見ると ごほうびがもらえます";
    }
}
