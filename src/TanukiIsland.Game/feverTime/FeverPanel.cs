using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.FeverTime;

/// <summary>
/// The fever HUD that replaces the main one during fever time: its header and footer, the start and
/// finish animations, the counting of collected tanukis, and the result panel at the end.
/// </summary>
public sealed class FeverPanel : Component
{
    public FeverHeader? feverHeader;
    public FeverFooter? feverFooter;
    public AnimalSpawner? charaSpawner;
    public SkeletonGraphic? skeletonGraphic;
    public Prefab? resultPanelPrefab;
    public FeverResultPanel? resultPanel;

    protected override void OnEnable()
    {
        if (feverHeader != null)
        {
            Utilties.ObjectActiveChange(feverHeader.Owner, true);
            feverHeader.Enabled = true;
        }
        if (feverFooter != null)
        {
            Utilties.ObjectActiveChange(feverFooter.Owner, true);
            feverFooter.Enabled = true;
        }
    }

    protected override void OnDisable()
    {
        if (feverHeader != null) feverHeader.Enabled = false;
        if (feverFooter != null) feverFooter.Enabled = false;
    }

    protected override void Update()
    {
        var spawner = charaSpawner ?? GameManager.instance?.animalSpawner;
        if (spawner == null || feverHeader == null || spawner.CurrentMode != AnimalSpawner.SpawnMode.FEVER) return;
        var list = spawner.AppearCharaList;
        for (int i = 0; i < list.Count; i++) feverHeader.FeverLevelGaugeUpdate(list[i]);
    }

    /// <summary>"fever_start" from its first frame; the game manager waits for its end before tanukis come.</summary>
    public TrackEntry? FeverStartAnim() => PlayOnce("fever_start");

    /// <summary>"fever_finish", with the level bonus label hidden.</summary>
    public TrackEntry? FeverEndAnim()
    {
        feverHeader?.FeverBonusValueOFF();
        return PlayOnce("fever_finish");
    }

    private TrackEntry? PlayOnce(string animation) => FeverSkeletons.PlayOnce(skeletonGraphic, animation);

    /// <summary>After the finish: the fever HUD goes and the result panel comes, its close button hidden until the count-up ends.</summary>
    public void ObjectActiveChange()
    {
        if (feverFooter != null) Utilties.ObjectActiveChange(feverFooter.Owner, false);
        if (feverHeader != null) Utilties.ObjectActiveChange(feverHeader.Owner, false);
        if (resultPanelPrefab == null) return;
        var o = Scene.Instantiate(resultPanelPrefab, Transform);
        resultPanel = o.GetComponent<FeverResultPanel>();
        if (resultPanel == null) return;
        if (resultPanel.closeButton != null) Utilties.ObjectActiveChange(resultPanel.closeButton.Owner, false);
        resultPanel.Init();
    }

    /// <summary>The result's count-up, line by line; the close button shows last.</summary>
    public IEnumerator OnShowResult()
    {
        var r = resultPanel;
        if (r == null) yield break;
        var wait = new ReusableDelay();
        yield return r.EarnCoinUpdate(feverHeader?.currentCoin ?? 0, 1f);
        r.LevelBounsUpdate();
        yield return wait.Set(0.5f);
        r.IslandBounsUpdate();
        yield return wait.Set(0.5f);
        r.TotalBounsUpdate();
        yield return wait.Set(0.5f);
        r.BounsCalculationUpdate();
        yield return wait.Set(0.5f);
        yield return r.TotalEarnCoinUpdate(1f);
        if (r.closeButton != null && !r.IsDestroyed) Utilties.ObjectActiveChange(r.closeButton.Owner, true);
    }
}
