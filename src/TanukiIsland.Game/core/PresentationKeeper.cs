namespace TanukiIsland.Game.Core;

/// <summary>The game manager's opening and ending: when each plays, over what, and with which music.</summary>
public sealed class PresentationKeeper
{
    private readonly GameManager _gm;

    public PresentationKeeper(GameManager gm) => _gm = gm;

    /// <summary>The opening or ending playing now, if any.</summary>
    public SceneObject? opAnimObject, edAnimObject;

    public bool IsOpeningPlaying => opAnimObject is { IsDestroyed: false };
    public bool IsEndingPlaying => edAnimObject is { IsDestroyed: false };

    // ---- opening ------------------------------------------------------------------------------

    /// <summary>The loading dialog has filled its gauge and removed itself: the opening plays on a first launch.</summary>
    public void OpeningAfterLoading()
    {
        if (Prefs.HasKey("OpInit")) return;
        Utilties.ObjectActiveChange(_gm.titlePanel, false);
        if (_gm.testOpAnim != null && _gm.mainCanvas != null) opAnimObject = _gm.Scene.Instantiate(_gm.testOpAnim, _gm.mainCanvas.Transform);
        // The opening's music plays whatever the music setting says.
        AudioManager.PlayBGM(CuePath.OpeningMusic, loop: true);
        AudioManager.FadeInBGM(CuePath.OpeningMusic, 1f);
    }

    public void OpeningEnded(SceneObject? opening)
    {
        _gm.AdvertKeeper.ShowBottomBanner();
        if (opening != null) _gm.Scene.Destroy(opening);
        Utilties.ObjectActiveChange(_gm.titlePanel, true);
        if (_gm.startButton != null && !_gm.startButton.Interactable && _gm.IsFBDataLoad) _gm.ScreenKeeper.SetStartUsable(true);
        AudioManager.PlayBGM(CuePath.IslandMusic, loop: true);
    }

    /// <summary>Notes the opening as seen.</summary>
    public static void OpeningKeySave() => CryptoPlayerPrefs.SetInt("OpInit", 1);

    // ---- ending -------------------------------------------------------------------------------

    /// <summary>The ending is due: the island is at its last level and the ending was not seen with this record.</summary>
    public bool IsEndingDue => CommonData._storageAll is { isWatchedED: 0 } s && s.islandLevel >= Const.ISLAND_LEVEL_MAX && !IsEndingPlaying;

    /// <summary>Plays the ending over everything (the island panel and the level-up result call this when it is due).</summary>
    public SceneObject? PlayEnding()
    {
        if (_gm.edAnimation == null || _gm.mainCanvas == null || IsEndingPlaying) return null;
        edAnimObject = _gm.Scene.Instantiate(_gm.edAnimation, _gm.mainCanvas.Transform);
        if (CommonData._storageAll is { isSettingBgm: 1 }) AudioManager.PlayBGM(CuePath.EndingMusic, loop: true);
        return edAnimObject;
    }

    /// <summary>Plays the ending when it is due; true when it started.</summary>
    public bool TryPlayEnding() => IsEndingDue && PlayEnding() != null;
}
