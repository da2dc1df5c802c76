using TanukiIsland.Engine;

namespace TanukiIsland.Game.Presentation;

/// <summary>
/// The opening's cues: the opening clip's events call these handlers by name. All its sound
/// effects play whatever the sound setting says, except the long fire at the end; the last event
/// hands control back to the game manager. After its first seconds a tap, a click or the back key
/// shows a skip button for a while; skipping runs the same end step.
/// </summary>
public sealed class OPAnimation : Component, IAnimationEventReceiver
{
    /// <summary>Nothing offers a skip before this many seconds of the opening.</summary>
    public const float SkipAfter = 3f;
    /// <summary>The skip button hides again after this long without being used.</summary>
    public const float SkipShowsFor = 4f;

    public Button? skipButton;
    private float _age, _skipLeft;
    private bool _ended;

    public float Age => _age;
    public bool SkipShowing => skipButton is { Owner.ActiveSelf: true };

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _age += dt;
        if (SkipShowing)
        {
            _skipLeft -= dt;
            if (_skipLeft <= 0) Utilties.ObjectActiveChange(skipButton!.Owner, false);
        }
        if (_age >= SkipAfter && TappedThisFrame()) ShowSkip();
    }

    private static bool TappedThisFrame()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        foreach (var t in Input.Touches) if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    /// <summary>Shows the skip button (after the first seconds); it stays while it is being used.</summary>
    public void ShowSkip()
    {
        if (skipButton == null || _age < SkipAfter || _ended) return;
        _skipLeft = SkipShowsFor;
        if (!SkipShowing) Utilties.ObjectActiveChange(skipButton.Owner, true);
    }

    /// <summary>The back key: the first press shows the skip button, a press while it shows skips.</summary>
    public void OnBackKey()
    {
        if (SkipShowing) OnSkip();
        else ShowSkip();
    }

    /// <summary>Leaves the opening at once, through its own end step.</summary>
    public void OnSkip()
    {
        if (_ended) return;
        AudioManager.PlaySE(CuePath.Button);
        AudioManager.StopAllSE();
        EndOpAnime();
    }
    private static void Cue(string path, bool check = false) => AudioManager.PlaySE(path, 1f, 0f, false, check);

    public void op_wave() => Cue(CuePath.Waves);
    public void op_glitter() => Cue(CuePath.Glitter);
    public void op_fire_short() => Cue(CuePath.FireShort);
    public void op_heating() => Cue(CuePath.Roast);
    public void op_hand() => Cue(CuePath.Button);
    public void op_appear() => Cue(CuePath.Appear);
    public void op_pointing() => Cue(CuePath.Point);
    public void op_take() => Cue(CuePath.Swoop);
    public void op_awareness() => Cue(CuePath.Awareness);
    public void op_eat() => Cue(CuePath.Munch);
    public void op_excitement() => Cue(CuePath.Excitement);
    public void op_sigh() => Cue(CuePath.Release);

    public void op_disappear()
    {
        Cue(CuePath.Puff);
        AudioManager.FadeOutBGM(CuePath.OpeningMusic, 2f);
    }

    public void op_fire_long() => Cue(CuePath.FireLong, check: true);
    public void op_bgm() { }

    /// <summary>The end of the opening: the title comes back and the opening is never shown again.</summary>
    public void EndOpAnime()
    {
        if (_ended) return;
        _ended = true;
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
