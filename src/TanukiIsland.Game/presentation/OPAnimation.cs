using TanukiIsland.Engine;

namespace TanukiIsland.Game;

/// <summary>
/// The opening's cues: the opening clip's events call these handlers by name. All its sound
/// effects play whatever the sound setting says, except the long fire at the end; the last event
/// hands control back to the game manager.
/// </summary>
public sealed class OPAnimation : Component, IAnimationEventReceiver
{
    private static void Cue(string path, bool check = false) => AudioManager.PlaySE(path, 1f, 0f, false, check);

    public void op_wave() => Cue("SE/se_015");
    public void op_glitter() => Cue("SE/se_016");
    public void op_fire_short() => Cue("SE/se_017");
    public void op_heating() => Cue("SE/se_018");
    public void op_hand() => Cue("SE/se_001");
    public void op_appear() => Cue("SE/se_019");
    public void op_pointing() => Cue("SE/se_020");
    public void op_take() => Cue("SE/se_021");
    public void op_awareness() => Cue("SE/se_022");
    public void op_eat() => Cue("SE/se_023");
    public void op_excitement() => Cue("SE/se_024");
    public void op_sigh() => Cue("SE/se_025");

    public void op_disappear()
    {
        Cue("SE/se_026");
        AudioManager.FadeOutBGM("BGM/bgm_003", 2f);
    }

    public void op_fire_long() => Cue("SE/se_027", check: true);
    public void op_bgm() { }

    /// <summary>The end of the opening: the title comes back and the opening is never shown again.</summary>
    public void EndOpAnime()
    {
        var gm = GameManager.instance;
        if (gm != null)
        {
            gm.OnEndOpAnime(Owner);
            gm.OpeningKeySave();
        }
        else
        {
            Owner.Scene?.Destroy(Owner);
            CryptoPlayerPrefs.SetInt("OpInit", 1);
        }
    }

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case "op_wave": op_wave(); break;
            case "op_glitter": op_glitter(); break;
            case "op_fire_short": op_fire_short(); break;
            case "op_heating": op_heating(); break;
            case "op_hand": op_hand(); break;
            case "op_appear": op_appear(); break;
            case "op_pointing": op_pointing(); break;
            case "op_take": op_take(); break;
            case "op_awareness": op_awareness(); break;
            case "op_eat": op_eat(); break;
            case "op_excitement": op_excitement(); break;
            case "op_sigh": op_sigh(); break;
            case "op_disappear": op_disappear(); break;
            case "op_fire_long": op_fire_long(); break;
            case "op_bgm": op_bgm(); break;
            case "EndOpAnime": EndOpAnime(); break;
        }
    }
}
