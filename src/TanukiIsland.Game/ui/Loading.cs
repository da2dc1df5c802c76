/*
 * Plays a timed loading display in which the gauge's fill amount drives everything else. Init
 * starts three endless sequences: one raises the fill each frame, one cycles the word, and one
 * turns the fill into a percentage. Update watches the same fill and, once it reaches 1, destroys
 * the dialog and hands over to GameManager. The fill follows elapsed time, not any measured work.
 */
using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>The loading dialog: a gauge that fills in about 1.7 s, an animated word and the percentage.</summary>
public sealed class Loading : Component
{
    public Image? loadingGauge;
    public Text? loadingText, loadingText2;
    private bool _started;
    private static readonly string[] Words = { "Loading", "Loading.", "Loading..", "Loading...", };
    /// <summary>"0%" to "100%", made once.</summary>
    private static readonly string[] Percents = MakePercents();
    private readonly ReusableDelay _wordDelay = new();
    private int _shownPercent = -1;

    public void Init()
    {
        // A second call would start a second Gauge sequence, and the bar would fill twice as fast.
        if (_started) return;
        _started = true;
        StartSequence(Gauge());
        StartSequence(Word());
        StartSequence(Percentage());
    }

    private IEnumerator Gauge()
    {
        while (true)
        {
            if (loadingGauge != null) loadingGauge.FillAmount = Math.Min(1f, loadingGauge.FillAmount + Time.DeltaTime * Const.LOADING_GAUGE_SPEED);
            yield return null;
        }
    }

    private IEnumerator Word()
    {
        int i = 0;
        while (true)
        {
            if (loadingText != null) loadingText.Value = Words[i];
            yield return _wordDelay.Set(0.5f);
            i = (i + 1) % Words.Length;
        }
    }

    private IEnumerator Percentage()
    {
        while (true)
        {
            if (loadingText2 != null && loadingGauge != null)
            {
                // The cast drops the fraction, so a fill of 0.758 gives 75; the clamp keeps the
                // index within the 101 entries of Percents.
                int percent = Math.Clamp((int)(loadingGauge.FillAmount * 100f), 0, 100);
                // Text is written only when the number changes; starting from -1 makes the first 0
                // count as a change.
                if (percent != _shownPercent || loadingText2.Value.Length == 0)
                {
                    _shownPercent = percent;
                    loadingText2.Value = Percents[percent];
                }
            }
            yield return null;
        }
    }

    protected override void Update()
    {
        if (loadingGauge != null && loadingGauge.FillAmount >= 1f && !Owner.IsDestroyed)
        {
            Scene.Destroy(Owner);
            GameManager.instance?.OPAnimeInitialize();
            Enabled = false;
        }
    }

    private static string[] MakePercents()
    {
        var t = new string[101];
        for (int i = 0; i <= 100; i++) t[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return t;
    }
}
