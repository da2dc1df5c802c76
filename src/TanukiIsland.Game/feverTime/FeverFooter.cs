using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>The fever panel's footer: the seconds of fever time left and their gauge, running on while the game is paused.</summary>
public sealed class FeverFooter : Component
{
    public Image? feverTimerGauge;
    public Text? feverTimerText;
    public float feverMaxTime;

    private float feverTime;
    private int shownSeconds = int.MinValue;
    private static string[] _numbers = Array.Empty<string>();

    /// <summary>The seconds shown now.</summary>
    public int ShownSeconds => shownSeconds;

    protected override void OnEnable()
    {
        feverTime = GameManager.instance?.feverTime ?? 0;
        feverMaxTime = feverTime;
        if (feverTimerGauge != null) feverTimerGauge.FillAmount = 1;
        shownSeconds = int.MinValue;
        ShowSeconds();
    }

    protected override void Update()
    {
        float t = Time.TimeScale <= 0 ? Time.UnscaledDeltaTime : Time.DeltaTime;
        feverMaxTime -= t;
        if (feverTimerGauge != null && feverTime > 0)
            feverTimerGauge.FillAmount = Math.Max(0f, feverTimerGauge.FillAmount - t / feverTime);
        ShowSeconds();
    }

    private void ShowSeconds()
    {
        // Whole seconds left, cut towards zero; the count stops at 0 while the finish plays.
        int s = Math.Max(0, (int)feverMaxTime);
        if (s == shownSeconds) return;
        shownSeconds = s;
        if (feverTimerText != null) feverTimerText.Value = Number(s);
    }

    private static string Number(int n)
    {
        if (n >= _numbers.Length)
        {
            var more = new string[Math.Max(n + 1, 128)];
            for (int i = 0; i < more.Length; i++) more[i] = i < _numbers.Length ? _numbers[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _numbers = more;
        }
        return _numbers[n];
    }
}
