using System.Collections;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Hud;

/// <summary>
/// The spawn level gauge of the footer: acorns fill it, it drains a little every frame, a full
/// gauge raises the spawn level (1 to 5) and an empty one lowers it. The level and the gauge value
/// are written into the save record every frame; the game manager hands the level to the spawner.
/// </summary>
public sealed class SpawnFreq : Component
{
    public enum Level { FIRST = 0, SECOND = 1, THIRD = 2, FOURTH = 3, FIFTH = 4 }

    /// <summary>The gauge's full value: 14 acorns of 2.5 fill it from empty.</summary>
    public const float GAUGE_MAX = 35f;

    public Slider? popLevelGauge;
    public Image? popLevelImage;
    public Image? bgLevelGauge;
    public SkeletonGraphic? spawnFreqSpine;
    public SpriteAtlas? atlas;

    public Level level = Level.FIRST;
    public int levelIndex;
    public int oldLevelIndex = 1;
    public float setTimer;

    /// <summary>The level number pictures "main_num_01" … "main_num_05", made once.</summary>
    private static readonly string[] LevelSpriteNames = { "main_num_00", "main_num_01", "main_num_02", "main_num_03", "main_num_04", "main_num_05" };
    private readonly ReusableTrackWait _effectWait = new();

    public float PopLevelGaugeVolume
    {
        get => popLevelGauge?.Value ?? _value;
        set { if (popLevelGauge != null) popLevelGauge.Value = value; else _value = Math.Clamp(value, 0, GAUGE_MAX); }
    }
    private float _value;

    public int LevelIndex => levelIndex;

    protected override void Awake()
    {
        if (popLevelGauge != null) { popLevelGauge.MinValue = 0; popLevelGauge.MaxValue = GAUGE_MAX; }
        if (spawnFreqSpine != null) spawnFreqSpine.Enabled = false;
    }

    /// <summary>Sets the gauge and the level shown; 1 to 5 also set <see cref="level"/>.</summary>
    public void LevelChangeDetection(float value, int index)
    {
        if (popLevelGauge != null) popLevelGauge.MaxValue = GAUGE_MAX;
        PopLevelGaugeVolume = value;
        if (popLevelImage != null)
        {
            var name = index >= 0 && index < LevelSpriteNames.Length ? LevelSpriteNames[index] : "main_num_0" + index;
            popLevelImage.Sprite = MenuDialogs.Sprite(atlas, name);
        }
        if (index >= 1 && index <= 5) level = (Level)(index - 1);
        levelIndex = index;
    }

    /// <summary>A level change without the level-up effect (restoring a saved level).</summary>
    public void DefaultLevelChangeDetection(float value, int index)
    {
        oldLevelIndex = index;
        LevelChangeDetection(value, index);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0) return;
        var gm = GameManager.instance;

        // The level-up effect holds the gauge for a second.
        if (oldLevelIndex < levelIndex)
        {
            if (setTimer == 0) StartSequence(SetLevelupAnim());
            setTimer += Time.DeltaTime;
            if (setTimer < 1f) return;
            oldLevelIndex = levelIndex;
            setTimer = 0;
        }

        var startLevel = level;
        // An empty gauge lowers the level (the gauge full again, no effect); a full one raises it.
        int n = (int)level + 1;
        if (n > 1 && n <= 5 && PopLevelGaugeVolume <= 0) { LevelChangeDetection(GAUGE_MAX, n - 1); oldLevelIndex = n - 1; }
        else if (n >= 1 && n < 5 && PopLevelGaugeVolume >= GAUGE_MAX) LevelChangeDetection(1, n + 1);
        // The drain is that of the level the frame started in.
        PopLevelGaugeVolume -= DrainOf(gm, startLevel);

        var s = CommonData._storageAll;
        if (s != null && !string.IsNullOrEmpty(s.saveDateTime))
        {
            s.spawnLevelIndex = levelIndex;
            s.spawnPopLevelGaugeVolume = PopLevelGaugeVolume;
        }
    }

    /// <summary>The per-frame drain of a level (the tuned values).</summary>
    public static float DrainOf(GameManager? gm, Level l)
    {
        if (gm == null) return 0;
        return l switch
        {
            Level.FIRST => gm.acornNaturalDecreaseLevel1,
            Level.SECOND => gm.acornNaturalDecreaseLevel2,
            Level.THIRD => gm.acornNaturalDecreaseLevel3,
            Level.FOURTH => gm.acornNaturalDecreaseLevel4,
            _ => gm.acornNaturalDecreaseLevel5,
        };
    }

    /// <summary>The level-up effect: once per rise, with its sound.</summary>
    public IEnumerator SetLevelupAnim()
    {
        if (oldLevelIndex >= levelIndex || setTimer != 0) yield break;
        if (spawnFreqSpine == null || !spawnFreqSpine.IsValid)
        {
            AudioManager.PlaySE(CuePath.LevelUp, 1f);
            yield break;
        }
        spawnFreqSpine.Enabled = true;
        spawnFreqSpine.Skeleton.SetToSetupPose();
        var entry = spawnFreqSpine.AnimationState.SetAnimation(0, "acorn_02", false);
        entry.MixDuration = 0;
        AudioManager.PlaySE(CuePath.LevelUp, 1f);
        yield return _effectWait.Set(entry);
        spawnFreqSpine.Enabled = false;
    }
}
