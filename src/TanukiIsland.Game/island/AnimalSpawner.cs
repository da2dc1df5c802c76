using System.Collections;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// Makes tanukis appear: runs the spawn sequence, picks an appear point (normal mode) or a spot
/// around the fever bonfire (fever mode), keeps the list of tanukis on the island, counts them for
/// the screens and counts how many the finger holds, times the fever and switches the bonfires.
/// Its mode tells every tanuki whether to behave normally or as in fever time.
/// </summary>
public sealed class AnimalSpawner : Component
{
    public enum SpawnMode { NONE = 0, NORMAL = 1, FEVER = 2, FEVERRESULT = 3 }

    /// <summary>Spawn threshold in percent by spawn level 1 to 5.</summary>
    private static readonly int[] SpawnProbByLevel = { 0, 40, 60, 70, 80, 90 };

    public Text? popCountText, menuPopCountText;
    public SceneObject? feverBonFire;
    public SceneObject? canvas;
    public GameManager? gameManager;
    public SceneObject? bonFire;

    public int popCount;
    public int holdingCount;
    public int number;
    public int levelSpawnProb = 20;
    private readonly List<SceneObject> appearCharaList = new(32);
    /// <summary>Tanukis that left the island, resting (inactive) until one is sent out again in place of a new one.</summary>
    private readonly Queue<AnimalController> _resting = new(32);
    public int maxFeverNum = 20;
    public float feverTimeSeconds;
    public int oldIndex = 1;
    public bool isCalledOnce, isCalledOnce2;
    private List<TblAppearPoint> pointList = new();
    private SpawnMode spawnMode = SpawnMode.NONE;

    /// <summary>The spawn sequence that normal play started (there is at most one).</summary>
    private SequenceHandle? normalSpawnCoru;

    public SceneObject? MainCanvas { get => canvas; set => canvas = value; }
    public GameManager? GameManager { get => gameManager; set => gameManager = value; }
    public SceneObject? BonFire { get => bonFire; set => bonFire = value; }
    public List<SceneObject> AppearCharaList => appearCharaList;
    public List<TblAppearPoint> PointList => pointList;
    public SpawnMode CurrentMode { get => spawnMode; set => spawnMode = value; }

    protected override void Start()
    {
        gameManager = Scene.FindWithTag("GameController")?.GetComponent<GameManager>() ?? gameManager ?? GameManager.instance;
        canvas = Scene.FindWithTag("Canvas") ?? canvas;
        bonFire = Scene.FindWithTag("BonFire") ?? bonFire;
    }

    private GameManager? Gm => gameManager ?? GameManager.instance;

    // ---- spawn sequence -------------------------------------------------------------------------

    /// <summary>
    /// Starts the spawn sequence of normal play, stopping the one an earlier start left running,
    /// so that normal play never runs two. (Fever time starts its own with <see cref="CharaSpawn"/>.)
    /// </summary>
    public SequenceHandle StartNormalSpawning()
    {
        StopNormalSpawning();
        normalSpawnCoru = StartSequence(CharaSpawn());
        return normalSpawnCoru;
    }

    public void StopNormalSpawning()
    {
        if (normalSpawnCoru is { IsRunning: true }) StopSequence(normalSpawnCoru);
        normalSpawnCoru = null;
    }

    /// <summary>The spawn sequence fever time added beside the normal one (there is at most one).</summary>
    private SequenceHandle? feverSpawnCoru;

    /// <summary>Starts the fever's own spawn sequence, stopping one an earlier fever left running.</summary>
    public SequenceHandle StartFeverSpawning()
    {
        if (feverSpawnCoru is { IsRunning: true }) StopSequence(feverSpawnCoru);
        feverSpawnCoru = StartSequence(CharaSpawn());
        return feverSpawnCoru;
    }

    /// <summary>Whether the spawn sequence of normal play runs.</summary>
    public bool IsNormalSpawning => normalSpawnCoru is { IsRunning: true };

    /// <summary>Whether the fever's own spawn sequence runs.</summary>
    public bool IsFeverSpawning => feverSpawnCoru is { IsRunning: true };

    /// <summary>The spawn loop: one cycle after another while the game's data is loaded.</summary>
    public IEnumerator CharaSpawn()
    {
        // The waits of this run, drawn once.
        float waitA = Utilties.RandNumber(1, 2);
        float waitB = Utilties.RandNumberF(0.5f, 0.8f);
        const float waitC = 2f;
        var delay = new ReusableDelay();
        while (true)
        {
            var gm = Gm;
            if (gm == null || !gm.IsFBDataLoad) yield break;
            if (!isCalledOnce)
            {
                isCalledOnce = true;
                PopCountUpdate();
                resetPointList();
            }
            switch (spawnMode)
            {
                case SpawnMode.FEVER:
                    if (appearCharaList.Count >= maxFeverNum)
                    {
                        yield return null;
                        yield return null;
                    }
                    else if (SpawnAnimalFever())
                    {
                        yield return delay.Set(waitB);
                        yield return null;
                    }
                    else yield return null;
                    break;

                case SpawnMode.NORMAL:
                    if (!isCalledOnce2)
                    {
                        isCalledOnce2 = true;
                        if (SpawnAnimalNormal()) yield return delay.Set(waitA);
                    }
                    if (appearCharaList.Count >= CommonData.animalMax || gm.IsMenuButton)
                    {
                        yield return null;
                        yield return null;
                        break;
                    }
                    if (!DrawSpawnChance())
                    {
                        yield return delay.Set(waitC);
                        yield return null;
                    }
                    else if (SpawnAnimalNormal())
                    {
                        yield return delay.Set(waitA);
                        yield return null;
                    }
                    else yield return null;
                    break;

                default:
                    yield return null;
                    break;
            }
        }
    }

    /// <summary>One draw of the cycle's chance: 1 to 100 below the threshold spawns.</summary>
    public bool DrawSpawnChance()
    {
        number = Utilties.RandNumber(1, 100);
        return number < levelSpawnProb;
    }

    public bool SpawnAnimalNormal()
    {
        if (appearCharaList.Count >= CommonData.animalMax) return false;
        if (pointList.Count == 0) return false;
        var point = pointList[Utilties.RandNumber(0, pointList.Count - 1)];
        if (isHitAreaAnimal(point.position)) return false;
        var reuse = TakeResting();
        var a = reuse?.animal ?? new Animal();
        if (point.place == TblAppearPoint.PLACE_TREE) a.Init(Animal.STATE.APPEAR_TREE, point.position.X, point.position.Y + 0.1f, reuse?.Owner);
        else a.Init(Animal.STATE.APPEAR_POND, point.position.X, point.position.Y, reuse?.Owner);
        return Adopt(a, reuse);
    }

    private SceneObject? _pond;

    /// <summary>The island's pond, looked up again only after it was replaced (an island level-up).</summary>
    public SceneObject? Pond
    {
        get
        {
            if (_pond == null || _pond.IsDestroyed || !_pond.ActiveInHierarchy || _pond.Tag != "Pond") _pond = Scene.FindWithTag("Pond");
            return _pond;
        }
    }

    public bool SpawnAnimalFever()
    {
        if (appearCharaList.Count >= maxFeverNum) return false;
        var fire = feverBonFire != null ? feverBonFire.Transform.Position : Vector3.Zero;
        float fx = fire.X, fy = fire.Y;
        float x = Utilties.RandNumberF(fx - 3f, fx + 3f);
        float y = Utilties.RandNumberF(fy - 3f, fy + 3f);
        if ((fx - x) * (fx - x) + (fy - y) * (fy - y) + 1f <= 2.25f) return false;
        // The pond is looked up once and again only after it was replaced (an island level-up): a search
        // of the whole scene on every try would run each frame while dancers are still missing.
        var pond = Pond;
        if (pond != null)
        {
            var pp = pond.Transform.Position;
            if ((pp.X - x) * (pp.X - x) + (pp.Y - y) * (pp.Y - y) + 1f <= 4f) return false;
        }
        if (isHitAreaAnimal(new Vector2(x, y))) return false;
        var reuse = TakeResting();
        var a = reuse?.animal ?? new Animal();
        a.Init(Animal.STATE.APPEAR_FEVER, x, y, reuse?.Owner);
        return Adopt(a, reuse);
    }

    /// <summary>The tanuki that has rested longest, if it left in an earlier frame; else null (a new one is made).</summary>
    private AnimalController? TakeResting()
    {
        while (_resting.Count > 0)
        {
            var c = _resting.Peek();
            if (c.IsDestroyed || c.Owner.IsDestroyed || c.Owner.Scene != Owner.Scene) { _resting.Dequeue(); continue; }
            // Whatever looked at the tanuki in the frame it left still sees it gone.
            if (c.LeftAtFrame >= Time.FrameCount) return null;
            return _resting.Dequeue();
        }
        return null;
    }

    /// <summary>A tanuki leaves the island: off the list, and resting until it is sent out again.</summary>
    internal void Retire(AnimalController c)
    {
        DeleteAppearChara(c.Owner);
        if (c.Owner.IsDestroyed || !c.Owner.ActiveSelf && c.LeftAtFrame >= 0) return;
        c.Retire();
        _resting.Enqueue(c);
    }

    /// <summary>How many tanukis rest, ready to come out again.</summary>
    public int RestingCount => _resting.Count;

    private bool Adopt(Animal a, AnimalController? reused)
    {
        var o = a.instance;
        if (o == null) return false;
        reused?.ComeOutAgain();
        var status = o.GetComponent<AnimalStatus>();
        if (status != null) status.animal = a;
        var controller = o.GetComponent<AnimalController>();
        if (controller != null) controller.spawner = this;
        UpPopCount(1);
        appearCharaList.Add(o);
        return true;
    }

    /// <summary>Whether a tanuki stands within one unit of <paramref name="pos"/> (exactly one counts).</summary>
    public bool isHitAreaAnimal(Vector2 pos)
    {
        for (int i = 0; i < appearCharaList.Count; i++)
        {
            var o = appearCharaList[i];
            if (o == null || o.IsDestroyed) continue;
            var p = o.Transform.Position;
            float dx = p.X - pos.X, dy = p.Y - pos.Y;
            if (dx * dx + dy * dy <= 1f) return true;
        }
        return false;
    }

    public void resetPointList() => pointList = CommonData.getIslandAppearPointList();

    /// <summary>The spawn level (1 to 5) sets the spawn threshold; the same level again changes nothing.</summary>
    public void ChangeSpawnProbility(int index)
    {
        if (index == oldIndex) return;
        if (index >= 1 && index <= 5) levelSpawnProb = SpawnProbByLevel[index];
        oldIndex = index;
    }

    // ---- counts -------------------------------------------------------------------------------

    public void UpPopCount(int p)
    {
        popCount = Math.Min(popCount + p, CommonData.animalMax);
        PopCountUpdate();
    }

    public void DownPopCount(int p)
    {
        popCount = Math.Max(popCount - p, 0);
        PopCountUpdate();
    }

    private int _shownCount = -1, _shownMax = -1;
    private string _countText = "";

    public void PopCountUpdate()
    {
        if (_shownCount != popCount || _shownMax != CommonData.animalMax)
        {
            _shownCount = popCount;
            _shownMax = CommonData.animalMax;
            _countText = CountText(popCount, CommonData.animalMax);
        }
        if (popCountText != null) popCountText.Value = _countText;
        if (menuPopCountText != null) menuPopCountText.Value = _countText;
    }

    /// <summary>The count texts of one island size, made the first time that size is shown.</summary>
    private static string[] _countTexts = Array.Empty<string>();
    private static int _countTextsMax = -1;

    /// <summary>The header's "count/max" text; the same count and maximum give the same string.</summary>
    public static string CountText(int count, int max)
    {
        if (count < 0 || max < 0 || count > max)
            return "<font=FOT PopJoy SDF><size=55>" + count + "</size>/" + max + "</font>";
        if (max != _countTextsMax)
        {
            _countTexts = new string[max + 1];
            _countTextsMax = max;
        }
        return _countTexts[count] ??= "<font=FOT PopJoy SDF><size=55>" + count + "</size>/" + max + "</font>";
    }

    public void DeleteAppearChara(SceneObject obj) => appearCharaList.Remove(obj);

    /// <summary>Clears the island of every tanuki (fever time starts or ends).</summary>
    public void ModeChangeAppearChara()
    {
        for (int i = appearCharaList.Count - 1; i >= 0; i--)
        {
            var o = appearCharaList[i];
            if (o == null || o.IsDestroyed) continue;
            if (o.GetComponent<AnimalController>() is { } c) Retire(c);
            else Scene.Destroy(o);
        }
        appearCharaList.Clear();
        // Nobody is left to hold.
        holdingCount = 0;
        popCount = 0;
        PopCountUpdate();
    }

    // ---- bonfires -------------------------------------------------------------------------------

    public void CampBonFireActive()
    {
        Utilties.ObjectActiveChange(feverBonFire, true);
        Utilties.ObjectActiveChange(bonFire, false);
    }

    public void NormalBonFireActive()
    {
        Utilties.ObjectActiveChange(feverBonFire, false);
        Utilties.ObjectActiveChange(bonFire, true);
    }

    // ---- fever timer -----------------------------------------------------------------------------

    protected override void Update()
    {
        // The header's count shows from the moment play comes up, before the spawn sequence first runs.
        if (_shownCount < 0 && CommonData.animalMax > 0 && popCountText is { IsActiveAndEnabled: true }) PopCountUpdate();
        if (spawnMode != SpawnMode.FEVER) return;
        feverTimeSeconds += Time.TimeScale <= 0 ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var gm = Gm;
        if (gm == null || feverTimeSeconds < gm.feverTime) return;
        spawnMode = SpawnMode.FEVERRESULT;
        gm.FeverTimeOver(this);
        feverTimeSeconds = 0;
    }
}
