using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// One tanuki on the island: makes its scene object from the character template, decides its
/// kind from the lottery, fixes the coins it pays per visit and drives its skeleton (skin,
/// motion, the food it roasts). A plain object; the scene object's <see cref="AnimalStatus"/>
/// holds it and its <see cref="AnimalController"/> runs its behaviour.
/// </summary>
public sealed class Animal
{
    public enum STATE
    {
        NONE = 0,
        APPEAR_TREE = 1,
        APPEAR_POND = 2,
        APPEAR_POND_SWIM = 3,
        APPEAR_FEVER = 4,
        WAIT = 5,
        WALK_INI = 6,
        WALK = 7,
        HOLDING = 8,
        GO_BONFIRE = 9,
        GO_BONFIRE_DRAG = 10,
        WALK_HOME = 11,
        WALK_BEST = 12,
        GO_FIRE_AREA = 13,
        FIRE_AREA = 14,
        FEVER_DANCE = 15,
        FEVER_FINISH = 16,
        STOP = 17,
    }

    public enum MOTION
    {
        NONE = 0,
        APPEAR_POND = 1,
        APPEAR_FEVER = 2,
        WAIT1 = 3,
        WAIT2 = 4,
        WAIT3 = 5,
        WALK = 6,
        BAKE = 7,
        EAT = 8,
        EAT_FINISH = 9,
        DISAPPEAR = 10,
        DISAPPEAR_FEVER = 11,
        HANGING = 12,
        DANCE1 = 13,
        DANCE2 = 14,
        POSING1 = 15,
        POSING2 = 16,
        POND_SWIM = 17,
    }

    /// <summary>Resource path of the character template.</summary>
    public const string TemplatePath = "Prefab/Character/SpiTanuki";

    /// <summary>Attachment slots the skeleton must have.</summary>
    public const string SLOT_FOOD_BACK = "food_back";
    public const string SLOT_FOOD_BACK2 = "food_back2";

    /// <summary>Every slot the title screen clears when it stops a visit.</summary>
    public static readonly string[] VisitSlots =
    {
        "food_back2", "food_back", "skewer_below", "skewer_below2", "skewer_tip", "skewer_tip2",
        "food particles", "food particles2", "skewer",
    };

    // Index = motion number; anything outside 1..17 plays the first entry.
    private static readonly string[] MotionNames =
    {
        "wait_01", "appear_pond_01", "appear_fever_01", "wait_01", "wait_02", "wait_03", "walk_01", "bake_01",
        "eat_01", "eat_finish_01", "disappear_01", "disappear_fever_01", "hanging_01", "dance_01", "dance_02",
        "posing_01", "posing_02", "walk_02",
    };

    private static readonly string[] SkinNames = MakeSkinNames();

    public STATE state = STATE.NONE;
    public STATE initState = STATE.NONE;
    public SceneObject? instance;
    public MOTION nowMotion = MOTION.NONE;
    public AnimalData animalData = new() { name = null! };
    public int coinGet;
    private SkeletonAnimation? skeletonAnimation;

    public SkeletonAnimation? SkeletonAnimation { get => skeletonAnimation; set => skeletonAnimation = value; }

    /// <summary>
    /// Makes the tanuki's object at (x, y) and chooses its kind. With <paramref name="reuse"/>, a tanuki
    /// object that left the island (reset to the template's state) is used in place of a new one.
    /// </summary>
    public void Init(STATE _state, float x, float y, SceneObject? reuse = null)
    {
        float z = Utilties.CalcOrderZPos(y);
        if (reuse != null) instance = reuse;
        else
        {
            var template = Resources.LoadPrefab(TemplatePath)
                ?? throw new InvalidOperationException($"no template '{TemplatePath}'");
            var scene = Scene.Current ?? GameManager.instance?.Owner.Scene
                ?? throw new InvalidOperationException("no scene to put a tanuki in");
            instance = scene.Instantiate(template);
        }
        instance.Transform.Position = new Vector3(x, y, z);
        state = _state;
        initState = STATE.NONE;
        nowMotion = MOTION.NONE;
        coinGet = 0;
        skeletonAnimation = instance.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);

        int id = ChooseKind(_state);
        AnimalData? row = null;
        var rows = CommonData.animals;
        for (int i = 0; i < rows.Length; i++)
            if (rows[i].id == id) { row = rows[i]; break; }
        animalData = row ?? new AnimalData { name = null! };

        if (skeletonAnimation is { IsValid: true })
        {
            skeletonAnimation.Skeleton.SetSkin(animalData.spine_skin);
            skeletonAnimation.Skeleton.SetSlotsToSetupPose();
        }
        SetFacingLeft(Utilties.RandNumber(1, 10) <= 5);
        coinGet = animalData.coinGet(SaveEntryLevel(animalData.id));
    }

    /// <summary>The kind id the lottery gives for a tanuki appearing in <paramref name="appearState"/>.</summary>
    public static int ChooseKind(STATE appearState)
    {
        var lot = CommonData.lottey;
        // Golden time: the best-paying invited kind (the first of equal maxima).
        if (CommonData.goldenTime > 0)
        {
            int best = 0, bestCoin = 0;
            for (int i = 0; i < lot.Length; i++)
                if (lot[i].coinGet > bestCoin) { bestCoin = lot[i].coinGet; best = i; }
            return lot[best].id;
        }
        int border = CommonData.lotteyBorder;
        if (appearState == STATE.APPEAR_FEVER)
        {
            // The drawn kind if it has visited at least once, else the next visited kind after it.
            if (border < 1) return lot.Length > 0 ? Math.Max(lot[0].id, 1) : 1;
            while (true)
            {
                int n = Utilties.RandNumber(1, border);
                for (int i = 0; i < lot.Length; i++)
                    if (lot[i].border >= n && (lot[i].meetCount > 0 || lot[i].id == 1)) return lot[i].id;
            }
        }
        // A newly invited kind that has never visited comes ahead of the draw.
        for (int i = 0; i < lot.Length; i++)
            if (lot[i].meetCount == 0 && lot[i].border >= 1) return lot[i].id;
        if (border < 1) return lot[0].id;
        int draw = Utilties.RandNumber(1, border);
        for (int i = 0; i < lot.Length; i++)
            if (lot[i].border >= draw) return lot[i].id;
        return lot[0].id;
    }

    private static int SaveEntryLevel(int id)
    {
        var entries = CommonData._storageAll?.animalWrap?.animals;
        if (entries == null) return 0;
        foreach (var e in entries) if (e.id == id) return e.level;
        return 0;
    }

    /// <summary>Faces left (scale 1) or right (scale −1).</summary>
    public void SetFacingLeft(bool left)
    {
        var t = skeletonAnimation?.Transform;
        if (t == null) return;
        var s = t.LocalScale;
        float x = MathF.Abs(s.X);
        if (x == 0) x = 1;
        t.LocalScale = new Vector3(left ? x : -x, s.Y, s.Z);
    }

    /// <summary>True when the tanuki faces left (towards negative x).</summary>
    public bool FacingLeft => skeletonAnimation == null || skeletonAnimation.Transform.LocalScale.X >= 0;

    public void changeMotion(MOTION no, bool isLoop)
    {
        if (no == nowMotion) return;
        nowMotion = no;
        changeMotionByName(motionNameFromNo(no), isLoop);
    }

    public void changeMotionByName(string motion, bool isLoop)
    {
        if (skeletonAnimation is not { IsValid: true } sa) return;
        var e = sa.AnimationState.SetAnimation(0, motion, isLoop);
        e.MixDuration = 0;
    }

    /// <summary>Restarts the motion's animation and returns its track entry; nowMotion is left alone.</summary>
    public TrackEntry? ReturnTrackEntryMotion(MOTION no, bool isloop)
    {
        if (skeletonAnimation is not { IsValid: true } sa) return null;
        var e = sa.AnimationState.SetAnimation(0, motionNameFromNo(no), isloop);
        e.MixDuration = 0;
        if (no == MOTION.BAKE)
        {
            sa.Skeleton.SetAttachment(SLOT_FOOD_BACK2, null);
            sa.Skeleton.SetSlotsToSetupPose();
        }
        return e;
    }

    public static string motionNameFromNo(MOTION no)
    {
        int i = (int)no;
        return i >= 1 && i < MotionNames.Length ? MotionNames[i] : MotionNames[0];
    }

    public void changeSkin(int no)
    {
        if (skeletonAnimation is not { IsValid: true } sa) return;
        sa.Skeleton.SetSkin(SkinName(no));
        sa.Skeleton.SetSlotsToSetupPose();
    }

    /// <summary>"tanuki_01" … "tanuki_20" for 1 to 20, the empty name otherwise.</summary>
    public static string SkinName(int no) => no >= 1 && no <= 20 ? SkinNames[no] : "";

    public void changeSize(float size)
    {
        if (instance != null) instance.Transform.LocalScale = new Vector3(size, size, size);
    }

    public void setFinish()
    {
        if (instance != null) instance.Scene?.Destroy(instance);
        instance = null;
    }

    public static string ChangeEatAttachmentTree(int level) => level switch
    {
        1 or 2 => "chestnut_badk",
        3 or 4 => "apple_back",
        5 or 6 => "sweet potato_badk",
        7 or 8 => "Barbecue Skewers_badk",
        _ => "",
    };

    public static string ChangeEatAttachmentPond(int level) => level switch
    {
        1 or 2 => "sea bream_badk",
        3 or 4 => "shrimp_badk",
        5 or 6 => "octopus_badk",
        7 or 8 => "shell_badk",
        _ => "",
    };

    private static string[] MakeSkinNames()
    {
        var names = new string[21];
        names[0] = "";
        for (int i = 1; i <= 20; i++) names[i] = $"tanuki_{i:00}";
        return names;
    }
}

/// <summary>Holds the tanuki model of its object; the spawner sets it right after the tanuki is made.</summary>
public sealed class AnimalStatus : Component
{
    public Animal? animal { get; set; }
}
