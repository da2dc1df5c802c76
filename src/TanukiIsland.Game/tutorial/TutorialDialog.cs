/*
 * Runs a paged first-time tutorial from set-up until its preference key is stored. InitTutorial
 * fixes the type and page count, writes page 1 and lays the banners in a row; Update then keeps
 * the arrows and the main button in step with currentPage. Buttons and swipes meet in NextPage and
 * BackPage, which change the page and its texts at once and then slide the strip; the slide's end
 * handler folds the movement into the banners. OnCancel stores the key before the closing sequence
 * starts. InitTutorial has to come first, because paging, layout and closing all depend on the
 * type and page count it sets.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Tutorial;

/// <summary>
/// The paged first-time explanations: a picture banner and a comment per page, a subtitle with the
/// page count, arrows, a main button (next, or close on the last page) and horizontal swipes. The
/// game is paused while it shows; closing it stores the tutorial's preference key for good.
/// </summary>
public sealed class TutorialDialog : BaseDialog, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The switches below let a default arm stand for some of these types, so a new value without
    /// arms of its own would get one page, the fever key, and the fever banners and subtitle.
    /// </summary>
    public enum TutorialType { BASIC = 0, ITEMTOFRIEND = 1, ITEM = 2, GOLDLEAF = 3, FEVER = 4 }

    /// <summary>Distance between two banners on the strip, and the slide's length.</summary>
    public const float BANNER_SPACING = 920f;
    public const float SLIDE_DURATION = 0.5f;
    /// <summary>The arrows' animator parameter: pressed while their slide runs.</summary>
    public const string ARROW_PRESSED = "Pressed";

    // ---- template fields ---------------------------------------------------------------------
    public SpriteAtlas? tutAtlas, cmnAtlas, textAtlas;
    public Text? commentText;
    public Text? subtitleText;
    public SceneObject? nextButton, beforeButton;
    public Image? offsetBackPage, offsetNextPage;
    public RectTransform? rt;
    public Prefab? tutImage;
    public Button? closeButton;
    public Image? closeButtonImage, closeButtonText;
    public Animator? animator;

    // ---- run-time fields ---------------------------------------------------------------------
    public readonly List<RectTransform> bannerList = new();
    public Camera? mainCamera;
    /// <summary>
    /// Each is active only while its slide runs, and goes back to default when the slide ends;
    /// NextPage and BackPage test them to refuse a second turn in the same direction.
    /// </summary>
    public Tween nextTweener, backTweener;
    public Vector3 initTouchPos, endTouchPos;
    /// <summary>
    /// Opening tags only: the pieces joined in Comment carry the closing ones. A change here shows
    /// only on pages whose text has not been made yet, as WritePage keeps what it made.
    /// </summary>
    public string colorCode = "<color=#c95a3f>";
    public string fontStyle = "<font=FOT PopJoy SDF>";
    /// <summary>
    /// Counts from 1 to maxPage; Update picks the layout from it.
    /// </summary>
    public int currentPage;
    public int maxPage;
    public byte[] Keys = new byte[32];
    public TutorialType type;

    /// <summary>
    /// Set by the first OnCancel and not cleared again, so a dialog closes once.
    /// </summary>
    private bool _closing;
    private Action? _nextOnClick, _onCancel, _afterNext, _afterBack;

    /// <summary>
    /// Must agree with the numbering in BannerName, the arms of Comment and IsOnePage.
    /// </summary>
    public static int PageCount(TutorialType t) => t switch
    {
        TutorialType.BASIC => 6,
        TutorialType.ITEM => 2,
        TutorialType.FEVER => 3,
        _ => 1,
    };

    public static string PreferenceKey(TutorialType t) => t switch
    {
        TutorialType.BASIC => "InitStart",
        TutorialType.ITEMTOFRIEND => "InitTanukiDetail",
        TutorialType.ITEM => "InitGetItem",
        TutorialType.GOLDLEAF => "InitGoldLeaf",
        _ => "InitFeverTime",
    };

    /// <summary>
    /// Lists the types for which PageCount gives 1. A one-page type left out here would get the
    /// next handler in InitTutorial, and Update, which returns early at one page, would not swap it
    /// for the close handler.
    /// </summary>
    public static bool IsOnePage(TutorialType t) => t is TutorialType.ITEMTOFRIEND or TutorialType.GOLDLEAF;

    /// <summary>The banner picture of a page (1-based).</summary>
    public static string BannerName(TutorialType t, int page)
    {
        // The pictures are numbered in one run across the types: BASIC has 1 to 6, ITEMTOFRIEND 7,
        // ITEM 8 and 9, GOLDLEAF 10, FEVER 11 to 13. Adding a page to one type therefore shifts
        // the offsets of those after it.
        int n = t switch
        {
            TutorialType.BASIC => page,
            TutorialType.ITEMTOFRIEND => 7,
            TutorialType.ITEM => 7 + page,
            TutorialType.GOLDLEAF => 10,
            _ => 10 + page,
        };
        // Numbers below 10 are padded to two digits: ITEM page 1 gives 8 and "tut_img_08", FEVER
        // page 2 gives 12 and "tut_img_12".
        return n < 10 ? string.Format(CultureInfo.InvariantCulture, "tut_img_0{0}", n) : string.Format(CultureInfo.InvariantCulture, "tut_img_{0}", n);
    }

    /// <summary>
    /// The delegate is made once and kept, so rewiring the main button on a page turn creates no
    /// new one.
    /// </summary>
    private Action NextOnClickAction => _nextOnClick ??= NextOnClick;
    private Action OnCancelAction => _onCancel ??= OnCancel;

    // ---- set-up --------------------------------------------------------------------------------

    public void InitTutorial(TutorialType type)
    {
        // Call this once per dialog: the listener and the banners below are added to what is
        // there, not put in its place.
        currentPage = 1;
        this.type = type;
        // Emptied so that WritePage makes new texts. Its length check alone would not notice a
        // change between two types with the same page count, such as ITEMTOFRIEND and GOLDLEAF.
        _subtitles = _comments = Array.Empty<string?>();
        RandomNumberGenerator.Fill(Keys);
        Crypto.Init(Keys, null);
        mainCamera = Owner.Scene?.Camera;
        maxPage = PageCount(type);
        if (IsOnePage(type))
        {
            // Update leaves one-page types alone, so their whole layout is settled here: no
            // arrows, and a main button that closes.
            Utilties.ObjectActiveChange(nextButton, false);
            Utilties.ObjectActiveChange(beforeButton, false);
            if (offsetBackPage != null) offsetBackPage.Enabled = false;
            if (offsetNextPage != null) offsetNextPage.Enabled = false;
            if (closeButton != null)
            {
                closeButton.Enabled = true;
                closeButton.Interactable = true;
                MainButtonLook("cmn_btn_02", "text_img_close");
                if (closeButtonText != null) closeButtonText.SetNativeSize();
                closeButton.OnClick.AddListener(OnCancelAction, nameof(OnCancel));
            }
        }
        else
        {
            // Update may find page 1's arrows already right and return without touching the
            // button, so the handler has to be in place from here. If Update does lay out the
            // page, MainButton clears this one first.
            closeButton?.OnClick.AddListener(NextOnClickAction, nameof(NextOnClick));
        }
        WritePage();
        MakeBanners();
    }

    private void MakeBanners()
    {
        if (rt == null || tutImage == null) return;
        for (int i = 0; i < maxPage; i++)
        {
            var o = Owner.Scene != null ? Owner.Scene.Instantiate(tutImage, rt) : tutImage.Build();
            // Build, unlike the call above, is not given the strip, so the banner is attached to
            // it here.
            if (Owner.Scene == null) o.Transform.SetParent(rt);
            o.Name = "banner" + (i + 1);
            // With a spacing of 920, pages 1, 2 and 3 start at 0, 920 and 1840, which puts page 1
            // at the strip's origin.
            o.Rect.AnchoredPosition = new Vector2(BANNER_SPACING * i, 0);
            var img = o.GetComponent<Image>();
            if (img != null) img.Sprite = tutAtlas?.GetSprite(BannerName(type, i + 1)) ?? Resources.GetSprite(BannerName(type, i + 1));
            bannerList.Add(o.Rect);
        }
    }

    // Each page's subtitle and comment, made the first time the page shows (turning pages allocates nothing after).
    private string?[] _subtitles = Array.Empty<string?>(), _comments = Array.Empty<string?>();

    /// <summary>The subtitle and the comment of the current page.</summary>
    private void WritePage()
    {
        // Two slots more than there are pages: the page number is the index, and slots 0 and
        // maxPage + 1 take any page outside the range. BASIC has 8 slots and uses 1 to 6.
        if (_subtitles.Length != maxPage + 2) { _subtitles = new string?[maxPage + 2]; _comments = new string?[maxPage + 2]; }
        int i = Math.Clamp(currentPage, 0, maxPage + 1);
        if (subtitleText != null) subtitleText.Value = _subtitles[i] ??= Subtitle(type, currentPage, maxPage);
        if (commentText != null) commentText.Value = _comments[i] ??= Comment(type, currentPage);
    }

    public static string Subtitle(TutorialType t, int page, int pages) => t switch
    {
        TutorialType.BASIC => string.Format(CultureInfo.InvariantCulture, "基本操作 {0}/{1}", page, pages),
        TutorialType.ITEMTOFRIEND => "道具と友好度",
        TutorialType.ITEM => string.Format(CultureInfo.InvariantCulture, "道具の設置 {0}/{1}", page, pages),
        TutorialType.GOLDLEAF => "金の葉っぱ",
        _ => string.Format(CultureInfo.InvariantCulture, "フィーバータイム {0}/{1}", page, pages),
    };

    /// <summary>The comment of a page: the pieces of its text joined in order.</summary>
    public string Comment(TutorialType t, int page)
    {
        string f = fontStyle, c = colorCode;
        // Each text opens with the font tag and ends by closing it, with every colour tag closed
        // in between. The one-page types match any page; a pair with no arm gives an empty
        // comment.
        return (t, page) switch
        {
            (TutorialType.BASIC, 1) => string.Concat(new[] { f, "島にいる", c, "たぬき</color>をタップすると", c, "焚火</color>へ移動します。\nスワイプすると直接連れていくこともできます。</font>" }),
            (TutorialType.BASIC, 2) => string.Concat(new[] { f, "スワイプ操作では", c, "複数のたぬきをまとめて移動させる</color>ことができます。\n指を離すと焚火のまわりに一気に集まります。</font>" }),
            (TutorialType.BASIC, 3) => string.Concat(new[] { f, "たぬきは焚火に着くと、持っている", c, "食べ物</color>を焼いて食べます。\n火を使わせてもらったお礼にと", c, "コイン</color>がもらえます。</font>" }),
            (TutorialType.BASIC, 4) => string.Concat(new[] { f, c, "どんぐり</color>を使うとたぬきが島に出現しやすくなります。\n積極的に使ってたぬきを呼び込みましょう。</font>" }),
            (TutorialType.BASIC, 5) => string.Concat(new[] { f, c, "テント</color>をタップすると", c, "メニュー</color>が開きます。コインを使って\n", c, "新種たぬきの招待</color>や、", c, "たぬきと島のレベルアップ</color>ができます。</font>" }),
            (TutorialType.BASIC, 6) => string.Concat(new[] { f, c, "気球</color>をタップすると", c, "フィーバータイム</color>を行うための", c, "薪の束</color>を落とします。\nフィーバータイムではコインを大量に入手できます。</font>" }),
            (TutorialType.ITEMTOFRIEND, _) => string.Concat(new[] { f, "特定のたぬきとの", c, "友好度</color>が一定上になると", c, "道具</color>を受け取ることができます。\n友好度はたぬきからコインをもらうと同時に1ポイントあがります。</font>" }),
            (TutorialType.ITEM, 1) => string.Concat(new[] { f, "受け取った", c, "道具</color>はメニューから島に", c, "設置</color>することができ、\nその道具をくれたたぬきとより出会いやすくなります。</font>" }),
            (TutorialType.ITEM, 2) => string.Concat(new[] { f, c, "道具の設置枠</color>は島レベルを上げることで増えていきます。\n最大で3つまで設置できるようになります。</font>" }),
            (TutorialType.GOLDLEAF, _) => string.Concat(new[] { f, "島にはときどき", c, "金の葉っぱ</color>が落ちています。拾うと", c, "一定時間、\nもらえるコインが一番高いたぬきだけが出現する</color>ようになります。</font>" }),
            (TutorialType.FEVER, 1) => string.Concat(new[] { f, "踊っているたぬきを", c, "タップ</color>するか、", c, "スワイプして他のたぬきの所に連れていく</color>と\n踊りのフィニッシュを決めて", c, "フィーバーゲージ</color>が増え、", c, "コイン</color>がもらえます。</font>" }),
            (TutorialType.FEVER, 2) => string.Concat(new[] { f, "フィーバーゲージが溜まると", c, "フィーバーレベル</color>がアップして\n", c, "ボーナスコイン</color>がもらえます。更に", c, "レアなたぬきの出現率がアップ</color>します。</font>" }),
            (TutorialType.FEVER, 3) => string.Concat(new[] { f, "フィーバーゲージは", c, "ペアボーナス</color>を発生させることでより多く増えます。\n", c, "(ペアボーナスの条件：たぬきをスワイプして他のたぬきの所に連れていく)</color></font>" }),
            _ => "",
        };
    }

    // ---- layout, every frame (multi-page types) -------------------------------------------------

    protected override void Update()
    {
        if (maxPage <= 1 || IsOnePage(type)) return;
        // The arrows themselves record which layout is applied, so each branch does its work only
        // when they differ from what the page needs. A missing arrow counts as hidden.
        bool nextShown = nextButton is { ActiveSelf: true }, backShown = beforeButton is { ActiveSelf: true };
        if (currentPage == maxPage)
        {
            if (!nextShown && backShown) return;
            ShowArrows(next: false, back: true);
            // On the last page the main button changes from turning pages to closing; paging back
            // restores the next handler through one of the other branches.
            MainButton("cmn_btn_02", "text_img_close", OnCancelAction, nameof(OnCancel));
        }
        else if (currentPage == 1)
        {
            if (nextShown && !backShown) return;
            ShowArrows(next: true, back: false);
            MainButton("cmn_btn_01", "text_img_next", NextOnClickAction, nameof(NextOnClick));
        }
        else
        {
            if (nextShown && backShown) return;
            ShowArrows(next: true, back: true);
            MainButton("cmn_btn_01", "text_img_next", NextOnClickAction, nameof(NextOnClick));
        }
    }

    private void ShowArrows(bool next, bool back)
    {
        Utilties.ObjectActiveChange(nextButton, next);
        Utilties.ObjectActiveChange(beforeButton, back);
        if (offsetNextPage != null) offsetNextPage.Enabled = next;
        if (offsetBackPage != null) offsetBackPage.Enabled = back;
    }

    private void MainButton(string body, string label, Action handler, string handlerName)
    {
        MainButtonLook(body, label);
        if (closeButton == null) return;
        // Without this the earlier handler would stay, and one tap on the last page would call
        // both NextOnClick and OnCancel.
        closeButton.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(handler, handlerName);
    }

    private void MainButtonLook(string body, string label)
    {
        if (closeButtonImage != null) closeButtonImage.Sprite = cmnAtlas?.GetSprite(body) ?? Resources.GetSprite(body);
        if (closeButtonText != null) closeButtonText.Sprite = textAtlas?.GetSprite(label) ?? Resources.GetSprite(label);
    }

    // ---- paging ------------------------------------------------------------------------------------

    public void NextOnClick()
    {
        // Played even when NextPage then refuses to turn. Swipes call NextPage directly and so
        // make no button sound.
        AudioManager.PlaySE(CuePath.Button);
        NextPage();
    }

    /// <summary>The back arrow: the button sound, then a page back.</summary>
    public void BackOnClick()
    {
        AudioManager.PlaySE(CuePath.Button);
        BackPage();
    }

    public void NextPage()
    {
        // Does nothing on the last page or while a forward slide is still running, so quick taps
        // cannot skip pages.
        if (currentPage >= maxPage || nextTweener.IsActive) return;
        currentPage++;
        ArrowPressed(nextButton, true);
        WritePage();
        // Without a strip the page and its texts have still changed; only the slide is left out.
        if (rt == null) return;
        // The move is relative, one banner to the left, and runs on unscaled time so that a paused
        // game does not freeze it.
        nextTweener = rt.TweenAnchorX(-BANNER_SPACING, SLIDE_DURATION).SetRelative().SetEase(Ease.InOutQuad).SetUpdate(unscaled: true)
            .OnComplete(_afterNext ??= AfterNextSlide);
    }

    public void BackPage()
    {
        if (currentPage <= 1 || backTweener.IsActive) return;
        currentPage--;
        ArrowPressed(beforeButton, true);
        WritePage();
        if (rt == null) return;
        backTweener = rt.TweenAnchorX(BANNER_SPACING, SLIDE_DURATION).SetRelative().SetEase(Ease.InOutQuad).SetUpdate(unscaled: true)
            .OnComplete(_afterBack ??= AfterBackSlide);
    }

    private void AfterNextSlide()
    {
        ArrowPressed(nextButton, false);
        ShiftBanners(-BANNER_SPACING);
        nextTweener = default;
    }

    private void AfterBackSlide()
    {
        ArrowPressed(beforeButton, false);
        ShiftBanners(BANNER_SPACING);
        backTweener = default;
    }

    /// <summary>Moves every banner by itself and puts the strip back at 0, so the banners keep their places on screen.</summary>
    private void ShiftBanners(float dx)
    {
        // Example, page 1 to 2: the slide leaves the strip at -920 with banners at 0 and 920.
        // Moving the banners to -920 and 0 and the strip to 0 keeps banner 2 in view, and the next
        // slide starts from 0 again.
        if (!IsOnePage(type))
            foreach (var b in bannerList) b.AnchoredPosition = new Vector2(b.AnchoredPosition.X + dx, b.AnchoredPosition.Y);
        if (rt != null) rt.AnchoredPosition = Vector2.Zero;
    }

    private static void ArrowPressed(SceneObject? arrow, bool pressed)
    {
        var anim = arrow?.GetComponent<Animator>();
        if (anim != null && anim.HasController) anim.SetBool(ARROW_PRESSED, pressed);
    }

    // ---- swipes -----------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData e) => initTouchPos = PointerWorld(e.Position);

    /// <summary>
    /// The strip does not follow the pointer; only the start and end of a drag count.
    /// </summary>
    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e)
    {
        // Only X is compared, with no least distance: a drag from 3 to 5 gives -2 and pages back,
        // one from 5 to 3 gives 2 and pages forward.
        endTouchPos = PointerWorld(e.Position);
        // A move to the right pages back; a move to the left, or none at all, pages forward.
        if (initTouchPos.X - endTouchPos.X < 0) BackPage();
        else NextPage();
    }

    private Vector3 PointerWorld(Vector2 screen)
    {
        // With no camera the screen position is used as it is, which still gives the swipe its
        // direction.
        var cam = mainCamera ?? Owner.Scene?.Camera;
        var w = cam != null ? cam.ScreenToWorld(screen) : screen;
        return new Vector3(w.X, w.Y, 1);
    }

    // ---- closing ------------------------------------------------------------------------------------

    public override void OnCancel()
    {
        // A second tap during the closing clip stops here, so the sequence is not started twice.
        if (_closing) return;
        _closing = true;
        AudioManager.PlaySE(CuePath.Button);
        Time.TimeScale = 1;
        // Stored before the clip starts, so the tutorial counts as seen even if the closing
        // sequence is not started or is cut short.
        TutorialKeyInit();
        Crypto.Init(Keys, null);
        if (Owner.Scene != null && IsActiveAndEnabled) StartSequence(ClosePanel());
    }

    /// <summary>Stores the tutorial's key (only when it is missing) and writes the preferences at once.</summary>
    public void TutorialKeyInit()
    {
        var key = PreferenceKey(type);
        // A key that exists keeps its value, and nothing is saved.
        if (CryptoPlayerPrefs.HasKey(key)) return;
        CryptoPlayerPrefs.SetInt(key, 1);
        CryptoPlayerPrefs.Save();
    }

    /// <summary>The closing clip removes the dialog when it ends.</summary>
    private IEnumerator ClosePanel()
    {
        if (animator == null) yield break;
        // Any transition already under way is waited out before the closing one is asked for.
        var am = AnimManager.instance;
        while (am != null && am.isTransition) yield return null;
        am?.DialogPanelClose(animator);
        yield return null;
        while (am != null && am.isTransition) yield return null;
        // With no AnimManager no closing clip is played to remove the dialog, so it is destroyed
        // here.
        if (am == null) Scene.Destroy(Owner);
    }

    /// <summary>Whether the dialog is closing (its key is stored).</summary>
    public bool IsClosing => _closing;
}
