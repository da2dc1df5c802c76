using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game;

/// <summary>The loading dialog: a gauge that fills in about 1.7 s, an animated word and the percentage.</summary>
public sealed class Loading : Component
{
    public Image? loadingGauge;
    public Text? loadingText, loadingText2;
    private bool _started;
    private static readonly string[] Words = { "Loading", "Loading.", "Loading..", "Loading...", };

    public void Init()
    {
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
            yield return new WaitSeconds(0.5f);
            i = (i + 1) % Words.Length;
        }
    }

    private IEnumerator Percentage()
    {
        while (true)
        {
            if (loadingText2 != null && loadingGauge != null) loadingText2.Value = $"{(int)(loadingGauge.FillAmount * 100f)}%";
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
}
