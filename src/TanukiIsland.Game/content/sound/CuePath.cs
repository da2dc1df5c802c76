namespace TanukiIsland.Game.Content.Sound;

/// <summary>
/// The path of every cue in the sound table, named by what it is played for. The table is made of
/// these, and a test keeps the two the same: a new sound is one constant here and one row there.
/// Effects are "SE/se_NNN", music "BGM/bgm_NNN" (the audio manager tells music by the prefix).
/// </summary>
public static class CuePath
{
    /// <summary>A button or a finger on the interface.</summary>
    public const string Button = "SE/se_001";
    /// <summary>Coins paid.</summary>
    public const string Coins = "SE/se_002";
    /// <summary>The balloon tapped and its bundle falling (stopped when it lands).</summary>
    public const string BalloonPop = "SE/se_003";
    /// <summary>The bundle lands.</summary>
    public const string BundleLands = "SE/se_004";
    /// <summary>The gold leaf taken.</summary>
    public const string GoldLeaf = "SE/se_006";
    /// <summary>Fever time's result, looping under the count.</summary>
    public const string FeverResult = "SE/se_007";
    /// <summary>A reward: an invitation, a level-up, an item.</summary>
    public const string Reward = "SE/se_008";
    /// <summary>Fever time starts.</summary>
    public const string FeverStart = "SE/se_009";
    /// <summary>The spawn level or the fever level rises.</summary>
    public const string LevelUp = "SE/se_010";
    /// <summary>A fever bonus and the fever total.</summary>
    public const string FeverBonus = "SE/se_011";
    /// <summary>A tanuki lifted or collected.</summary>
    public const string Pickup = "SE/se_012";
    /// <summary>A pair collected.</summary>
    public const string Pair = "SE/se_013";
    /// <summary>Fever time is over.</summary>
    public const string FeverEnd = "SE/se_014";
    /// <summary>The opening's waves.</summary>
    public const string Waves = "SE/se_015";
    /// <summary>The opening's glitter.</summary>
    public const string Glitter = "SE/se_016";
    /// <summary>The opening's short fire.</summary>
    public const string FireShort = "SE/se_017";
    /// <summary>Roasting at the bonfire; the opening's heating.</summary>
    public const string Roast = "SE/se_018";
    /// <summary>An appearance: the opening's, a newly invited tanuki.</summary>
    public const string Appear = "SE/se_019";
    /// <summary>The opening's pointing.</summary>
    public const string Point = "SE/se_020";
    /// <summary>A swoop: the opening's taking, the ending's jumps.</summary>
    public const string Swoop = "SE/se_021";
    /// <summary>The opening's noticing.</summary>
    public const string Awareness = "SE/se_022";
    /// <summary>Eating, at the bonfire and in the opening.</summary>
    public const string Munch = "SE/se_023";
    /// <summary>The opening's excitement.</summary>
    public const string Excitement = "SE/se_024";
    /// <summary>A release or a finished meal; the opening's sigh.</summary>
    public const string Release = "SE/se_025";
    /// <summary>A tanuki leaves; the opening's disappearance.</summary>
    public const string Puff = "SE/se_026";
    /// <summary>The long fire of the opening and the ending.</summary>
    public const string FireLong = "SE/se_027";
    /// <summary>The ending's noticing.</summary>
    public const string Notice = "SE/se_028";
    /// <summary>The ending's trembling.</summary>
    public const string Tremble = "SE/se_029";
    /// <summary>The ending's surprise.</summary>
    public const string Surprise = "SE/se_030";
    /// <summary>The ending's vigour.</summary>
    public const string Vigour = "SE/se_031";
    /// <summary>The ending's withdrawal.</summary>
    public const string Withdraw = "SE/se_032";
    /// <summary>The ending's short rustle of grass.</summary>
    public const string GrassShort = "SE/se_033";
    /// <summary>The ending's splash.</summary>
    public const string Splash = "SE/se_034";
    /// <summary>The ending's board.</summary>
    public const string Board = "SE/se_035";
    /// <summary>The ending's wavelets.</summary>
    public const string Wavelets = "SE/se_036";
    /// <summary>The ending's holding.</summary>
    public const string Hold = "SE/se_037";
    /// <summary>The ending's first step on the sand.</summary>
    public const string SandStep1 = "SE/se_038";
    /// <summary>The ending's second step on the sand.</summary>
    public const string SandStep2 = "SE/se_039";
    /// <summary>The ending's landing on the sand.</summary>
    public const string SandLanding = "SE/se_040";
    /// <summary>The ending's reunion.</summary>
    public const string Reunion = "SE/se_041";
    /// <summary>The ending's long rustle of grass.</summary>
    public const string GrassLong = "SE/se_042";

    /// <summary>The island's music.</summary>
    public const string IslandMusic = "BGM/bgm_001";
    /// <summary>Fever time's music.</summary>
    public const string FeverMusic = "BGM/bgm_002";
    /// <summary>The opening's music.</summary>
    public const string OpeningMusic = "BGM/bgm_003";
    /// <summary>The ending's music.</summary>
    public const string EndingMusic = "BGM/bgm_004";
    /// <summary>The ending's jingle, played once.</summary>
    public const string EndingJingle = "BGM/bgm_005";
}
