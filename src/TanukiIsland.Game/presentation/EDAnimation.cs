/*
 * Turns the named events of the ending clip into sound, music and the final clean-up. The names
 * and times stand in EndingSequence.Cues; OnAnimationEvent receives each name and calls the
 * handler of the same name. Nothing is kept between cues: the music setting is read afresh from
 * the shared save record each time. EndAnimation has to come last, because it destroys the object
 * that carries this component.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Presentation;

/// <summary>
/// The ending's cues: the ending clip's events call these handlers by name. Every sound effect
/// follows the sound setting and the music follows the music setting; the last event removes the
/// ending, brings the island's music back and marks the ending as seen in the save record.
/// </summary>
public sealed class EDAnimation : Component, IAnimationEventReceiver
{
    /// <summary>
    /// A missing save record fails the pattern, so it counts as music off.
    /// </summary>
    private static bool MusicOn => CommonData._storageAll is { isSettingBgm: 1 };
    /// <summary>
    /// The check argument ties the sound to the setting; the opening passes it only for its long
    /// fire.
    /// </summary>
    private static void Cue(string path) => AudioManager.PlaySE(path, 1f, 0f, false, check: true);

    public void ed_jingle()
    {
        // Played once, not looped, as it closes the ending: it starts at 29.4 and the clip runs to
        // 35.6.
        if (MusicOn) AudioManager.PlayBGM(CuePath.EndingJingle, loop: false);
    }

    public void ed_hand() => Cue(CuePath.Button);
    public void ed_jump() => Cue(CuePath.Swoop);
    public void ed_fire() => Cue(CuePath.FireLong);
    public void ed_notice() => Cue(CuePath.Notice);
    public void ed_vibration() => Cue(CuePath.Tremble);
    public void ed_surprised() => Cue(CuePath.Surprise);
    public void ed_vigour() => Cue(CuePath.Vigour);
    public void ed_withdrawal() => Cue(CuePath.Withdraw);
    public void ed_grass_short() => Cue(CuePath.GrassShort);
    public void ed_grass_long() => Cue(CuePath.GrassLong);
    public void ed_splash() => Cue(CuePath.Splash);
    public void ed_board() => Cue(CuePath.Board);
    public void ed_wavelets() => Cue(CuePath.Wavelets);
    public void ed_hold() => Cue(CuePath.Hold);
    public void ed_sand_01() => Cue(CuePath.SandStep1);
    public void ed_sand_02() => Cue(CuePath.SandStep2);
    public void ed_landing() => Cue(CuePath.SandLanding);
    public void ed_reunion() => Cue(CuePath.Reunion);

    public void BGM04Fade()
    {
        // The fade length of 1 fills the gap between this cue at 28.4 and the jingle at 29.4.
        if (MusicOn) AudioManager.FadeOutBGM(CuePath.EndingMusic, 1f);
    }

    /// <summary>The end of the ending.</summary>
    public void EndAnimation()
    {
        // Fires at 35.4, just after the black fade is complete at 35.3, so the removal is not
        // seen. The remaining steps still run after the destroy request.
        Owner.Scene?.Destroy(Owner);
        if (MusicOn)
        {
            AudioManager.PlayBGM(CuePath.IslandMusic, loop: true);
            AudioManager.FadeInBGM(CuePath.IslandMusic, 1f);
        }
        // Set whether or not music is on, and only in the record in memory; no save is requested
        // here.
        if (CommonData._storageAll != null) CommonData._storageAll.isWatchedED = 1;
    }

    public void OnAnimationEvent(string name)
    {
        // A name without a case is ignored silently, so a new cue needs an entry both in
        // EndingSequence.Cues and here, spelled identically.
        switch (name)
        {
            case "ed_jingle": ed_jingle(); break;
            case "ed_hand": ed_hand(); break;
            case "ed_jump": ed_jump(); break;
            case "ed_fire": ed_fire(); break;
            case "ed_notice": ed_notice(); break;
            case "ed_vibration": ed_vibration(); break;
            case "ed_surprised": ed_surprised(); break;
            case "ed_vigour": ed_vigour(); break;
            case "ed_withdrawal": ed_withdrawal(); break;
            case "ed_grass_short": ed_grass_short(); break;
            case "ed_grass_long": ed_grass_long(); break;
            case "ed_splash": ed_splash(); break;
            case "ed_board": ed_board(); break;
            case "ed_wavelets": ed_wavelets(); break;
            case "ed_hold": ed_hold(); break;
            case "ed_sand_01": ed_sand_01(); break;
            case "ed_sand_02": ed_sand_02(); break;
            case "ed_landing": ed_landing(); break;
            case "ed_reunion": ed_reunion(); break;
            case "BGM04Fade": BGM04Fade(); break;
            case "EndAnimation": EndAnimation(); break;
        }
    }
}
