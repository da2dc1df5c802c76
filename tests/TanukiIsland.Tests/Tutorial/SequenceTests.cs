/*
 * Runs the opening and the ending inside a booted game and compares the sounds, music and flags
 * they leave with fixed lists. Both playback tests clear the kit's recordings just before the part
 * they measure, run until the sequence stops playing, then read what was heard. A preference key
 * decides whether the opening plays, while the ending depends on the island level and a watched
 * flag in the shared storage. A last test reads the clips directly, without a game, and checks
 * their event names.
 */
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Tutorial;

/// <summary>The opening on a first launch and the ending at the last island level: their cues, music and hand-offs.</summary>
[Collection("Game")]
public class SequenceTests
{
    /// <summary>
    /// Compared element by element with what was heard, so order and repeats count. With effects
    /// off the expected list is this one without SE/se_027, which leaves 13 of the 14.
    /// </summary>
    private static readonly string[] OpeningEffects =
    {
        "SE/se_015", "SE/se_016", "SE/se_001", "SE/se_017", "SE/se_018", "SE/se_019", "SE/se_020", "SE/se_021",
        "SE/se_022", "SE/se_023", "SE/se_024", "SE/se_025", "SE/se_026", "SE/se_027",
    };

    /// <summary>
    /// SE/se_021 stands here three times because repeats are part of the expectation: a cue that
    /// fired twice instead of three times would fail the comparison.
    /// </summary>
    private static readonly string[] EndingEffects =
    {
        "SE/se_021", "SE/se_021", "SE/se_021", "SE/se_027", "SE/se_028", "SE/se_029", "SE/se_030", "SE/se_031",
        "SE/se_032", "SE/se_033", "SE/se_042", "SE/se_036", "SE/se_034", "SE/se_035", "SE/se_037", "SE/se_038",
        "SE/se_039", "SE/se_040", "SE/se_041", "SE/se_001",
    };

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AFirstLaunchPlaysTheOpeningBeforeTheTitleWithItsCuesAndMusic(bool effects, bool music)
    {
        // No preference keys are passed, so OpInit is missing and the opening is due. The settings
        // below are changed after the boot, once the storage exists, and before the wait for the
        // opening.
        var k = TutorialKit.Boot();
        CommonData._storageAll!.isSettingSe = effects ? 1 : 0;
        CommonData._storageAll.isSettingBgm = music ? 1 : 0;
        k.RunUntil(() => k.Gm.IsOpeningPlaying, 3, "the opening never started");
        Assert.False(k.Gm.titlePanel!.ActiveSelf);
        Assert.Equal("BGM/bgm_003", k.Audio.Music);   // the opening's music ignores the music setting
        // The key must still be missing while the opening plays and is checked again after it
        // ends, so a launch broken off here would count as a first launch again.
        Assert.False(Prefs.HasKey("OpInit"));
        k.ClearHeard();

        // The limit is the sequence's own length plus two seconds, so it follows the clip if its
        // length changes.
        k.RunUntil(() => !k.Gm.IsOpeningPlaying, OpeningSequence.Length + 2, "the opening never ended");

        // every cue sounds in story order; with effects off all but the long fire still do
        var expected = effects ? OpeningEffects : OpeningEffects.Where(e => e != "SE/se_027").ToArray();
        Assert.Equal(expected, k.Heard);
        Assert.True(k.Gm.titlePanel.ActiveSelf);
        Assert.True(k.Gm.startButton!.IsInteractable());
        Assert.Equal("BGM/bgm_001", k.Audio.Music);
        Assert.True(Prefs.HasKey("OpInit"));
        Assert.Equal(GameManager.GameState.TITLE, k.Gm.CurrentState);
    }

    [Fact]
    public void WithTheOpeningSeenTheLoadingGoesStraightToTheTitle()
    {
        var k = TutorialKit.Boot("OpInit");
        // The field may still refer to a dialog that has been destroyed, so both null and a
        // destroyed object count as finished loading.
        k.RunUntil(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 3);
        k.Frames(5);
        Assert.False(k.Gm.IsOpeningPlaying);
        Assert.True(k.Gm.titlePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void TheEndingPlaysOnceAtTheLastLevelWithItsCuesAndHandsBackTheIslandMusic(bool effects, bool music)
    {
        // from the title, where nothing else on the island makes a sound
        var k = TutorialKit.Boot("OpInit");
        k.RunUntil(() => k.Gm.insLoadingDialog is null or { IsDestroyed: true }, 3);
        var s = CommonData._storageAll!;
        // Refused at the new installation's level. Only the storage changes below make the later
        // call succeed.
        Assert.False(k.Gm.TryPlayEnding());
        s.islandLevel = Const.ISLAND_LEVEL_MAX;
        s.isSettingSe = effects ? 1 : 0;
        s.isSettingBgm = music ? 1 : 0;
        // The setting is written straight into the storage, so the title music that is already
        // playing is stopped by hand.
        if (!music) AudioManager.StopBGM();
        k.Frame();
        k.ClearHeard();
        k.MusicChanges.Clear();

        Assert.True(k.Gm.TryPlayEnding());
        Assert.False(k.Gm.TryPlayEnding());   // one at a time
        k.RunUntil(() => !k.Gm.IsEndingPlaying, EndingSequence.Length + 2, "the ending never ended");
        // Leaves time for the island music to fade in after the hand-off; its fade is expected at
        // 1 to two decimals below.
        k.Seconds(1.2f);

        Assert.Equal(effects ? EndingEffects : Array.Empty<string>(), k.Heard);
        // The recorded changes can hold null entries for silence. They are filtered out here,
        // while with music off nothing but null may appear.
        if (music) Assert.Equal(new[] { "BGM/bgm_004", "BGM/bgm_005", "BGM/bgm_001" }, k.MusicChanges.Where(m => m != null));
        else Assert.All(k.MusicChanges, m => Assert.Null(m));
        if (music) Assert.Equal(1f, AudioManager.GetBgmFade("BGM/bgm_001"), 2);
        // Once the flag is 1 the ending is no longer due, although the island level is still at
        // its maximum.
        Assert.Equal(1, s.isWatchedED);
        Assert.False(k.Gm.IsEndingDue);
        Assert.False(k.Gm.TryPlayEnding());
    }

    [Fact]
    public void TheClipsCarryExactlyTheCueNamesAndEndWithTheirHandOff()
    {
        var opening = OpeningSequence.Stage.FindAnimation(OpeningSequence.Clip)!;
        var ending = EndingSequence.Stage.FindAnimation(EndingSequence.Clip)!;
        // The hand-off must be the last event, since a cue placed after it would come when the
        // sequence has already handed back.
        Assert.Equal("EndOpAnime", opening.Events[^1].Name);
        Assert.Equal("EndAnimation", ending.Events[^1].Name);
        Assert.InRange(opening.Duration, 20, 40);
        Assert.InRange(ending.Duration, 20, 40);
        var opNames = new[] { "op_wave", "op_glitter", "op_fire_short", "op_heating", "op_hand", "op_appear", "op_pointing", "op_take",
            "op_awareness", "op_eat", "op_excitement", "op_sigh", "op_disappear", "op_fire_long", "op_bgm", "EndOpAnime" };
        var edNames = new[] { "ed_jingle", "ed_hand", "ed_jump", "ed_fire", "ed_notice", "ed_vibration", "ed_surprised", "ed_vigour",
            "ed_withdrawal", "ed_grass_short", "ed_grass_long", "ed_splash", "ed_board", "ed_wavelets", "ed_hold", "ed_sand_01",
            "ed_sand_02", "ed_landing", "ed_reunion", "BGM04Fade", "EndAnimation" };
        // Distinct and sorting turn this into a comparison of sets: a cue may fire several times,
        // but a missing, extra or misspelled name fails.
        Assert.Equal(opNames.OrderBy(n => n), opening.Events.Select(e => e.Name).Distinct().OrderBy(n => n));
        Assert.Equal(edNames.OrderBy(n => n), ending.Events.Select(e => e.Name).Distinct().OrderBy(n => n));
    }
}
