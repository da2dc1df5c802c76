using TanukiIsland.Engine;

namespace TanukiIsland.Game;

// The opening, the ending and the tutorials' part of the game manager.
public sealed partial class GameManager
{
    /// <summary>The loading dialog has filled its gauge and removed itself.</summary>
    public void OPAnimeInitialize()
    {
        if (Prefs.HasKey("OpInit")) return;
        // The opening sequence does not exist yet: a first launch goes straight to the end of the
        // opening, which stores "OpInit", shows the title and starts the island theme.
        OpeningKeySave();
        OnEndOpAnime(null);
    }

    public void OnEndOpAnime(SceneObject? opening)
    {
        ShowBottomBanner();
        if (opening != null) Scene.Destroy(opening);
        Utilties.ObjectActiveChange(titlePanel, true);
        if (startButton != null && !startButton.Interactable && IsFBDataLoad) startButton.Interactable = true;
        AudioManager.PlayBGM("BGM/bgm_001", loop: true);
    }

    public void OpeningKeySave() => CryptoPlayerPrefs.SetInt("OpInit", 1);

    /// <summary>The basic tutorial on the first play and the pending fever start.</summary>
    private void TutorialAndFeverTriggers() { }

    /// <summary>The item-to-friend tutorial after the menu closes.</summary>
    private void MenuCloseTutorial() { }
}
