using System.Globalization;
using System.Text.Json;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Services;

/// <summary>A review flow handed out by the review service, to be launched once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(bool canShow) { CanShow = canShow; }
    /// <summary>False when the service has already asked this player (the flow then ends at once, showing nothing).</summary>
    public bool CanShow { get; }
}

/// <summary>The in-app review service: ask for a flow, then launch it; both finish later.</summary>
public interface IReviewService
{
    Task<ReviewInfo> RequestReviewFlowAsync();
    Task LaunchReviewFlowAsync(ReviewInfo info);
}

/// <summary>
/// Our review service: a small rating prompt of our own, shown once per data folder (review.json
/// remembers that it was shown and the stars given). Runs on the main thread.
/// </summary>
public sealed class InGameReviewService : IReviewService
{
    public const string FileName = "review.json";

    private readonly RatingPrompt? _prompt;
    private readonly string? _folder;

    public InGameReviewService(RatingPrompt? prompt, string? dataFolder)
    {
        _prompt = prompt;
        _folder = dataFolder;
    }

    private string? PathOf => _folder == null ? null : Path.Combine(_folder, FileName);

    /// <summary>The prompt has been shown in this data folder before.</summary>
    public bool AlreadyAsked => PathOf is { } p && File.Exists(p);

    public Task<ReviewInfo> RequestReviewFlowAsync()
    {
        if (_prompt == null) return Task.FromException<ReviewInfo>(new InvalidOperationException("no rating prompt in this scene"));
        return Task.FromResult(new ReviewInfo(!AlreadyAsked));
    }

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        if (!info.CanShow || _prompt == null) return Task.CompletedTask;
        var done = new TaskCompletionSource();
        Record(0);
        _prompt.Open(stars =>
        {
            if (stars > 0) Record(stars);
            done.TrySetResult();
        });
        return done.Task;
    }

    private void Record(int stars)
    {
        if (PathOf is not { } path) return;
        try
        {
            var now = Platform.Now;
            File.WriteAllText(path, JsonSerializer.Serialize(new ReviewRecord
            {
                shown = now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
                stars = stars,
            }, ReviewJson.Default.ReviewRecord));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName} could not be written ({e.GetType().Name})");
        }
    }
}

/// <summary>The rating prompt: five stars, "send" and "later". Closing calls back with the stars (0: later).</summary>
public sealed class RatingPrompt : Component
{
    public Image?[] stars = new Image?[5];
    public Button? sendButton;
    public Sprite? starOn, starOff;

    private Action<int>? _closed;
    private int _rating;

    public bool IsOpen => _closed != null;
    public int Rating => _rating;

    public void Open(Action<int> closed)
    {
        _closed = closed;
        _rating = 0;
        Owner.SetActive(true);
        Refresh();
    }

    public void OnStar(int n)
    {
        if (_closed == null) return;
        _rating = Math.Clamp(n, 1, 5);
        AudioManager.PlaySE(CuePath.Button);
        Refresh();
    }

    public const string ChooseStarHint = "星を選んでね";

    /// <summary>Send: with no star chosen it stays open and says what is missing.</summary>
    public void OnSend()
    {
        if (_closed == null) return;
        if (_rating <= 0)
        {
            ShowHint(ChooseStarHint);
            return;
        }
        Close(_rating);
    }

    /// <summary>The line over the buttons that says why send did nothing (made with the prompt's first need of it).</summary>
    public Text? hintText;
    private float _hintLeft;

    private void ShowHint(string text)
    {
        if (hintText == null && sendButton?.Transform.Parent?.Owner is { } window)
        {
            hintText = GameScene.IslandText("reviewHint", window, "", new System.Numerics.Vector2(0.5f, 0),
                new System.Numerics.Vector2(0, 230), new System.Numerics.Vector2(700, 60), 38);
            hintText.RaycastTarget = false;
        }
        if (hintText == null) return;
        hintText.Value = text;
        hintText.Owner.SetActive(true);
        _hintLeft = HintToast.ShowSeconds;
        AudioManager.PlaySE(CuePath.Button);
    }

    protected override void Update()
    {
        if (_hintLeft <= 0) return;
        _hintLeft -= Time.UnscaledDeltaTime;
        if (_hintLeft <= 0 && hintText != null) hintText.Owner.SetActive(false);
    }

    public void OnLater() => Close(0);

    private void Close(int stars)
    {
        var cb = _closed;
        if (cb == null) return;
        _closed = null;
        AudioManager.PlaySE(CuePath.Button);
        Owner.SetActive(false);
        cb(stars);
    }

    private void Refresh()
    {
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i]!.Sprite = i < _rating ? starOn : starOff;
        // Send stays tappable so that a tap can say a star is missing; until then it wears the grey of a locked button.
        if (sendButton != null) DisabledLook.Apply(sendButton.TargetGraphic as Image, _rating > 0);
        if (_rating > 0 && hintText != null) { hintText.Owner.SetActive(false); _hintLeft = 0; }
    }
}
