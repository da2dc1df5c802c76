/*
 * Checks the harness the game tests stand on: that running frames moves the game clock and the
 * audio together, and that its data folder lives as long as it should. The second test runs two
 * harnesses in turn on one folder, so a coin count written by the first must be read back by the
 * second.
 */
using Xunit;

namespace TanukiIsland.Tests.Harness;

[Collection("Game")]
public class GameHarnessTests
{
    [Fact]
    public void FramesMoveTheWallClockAndTheAudioAsTheHostsDo()
    {
        using var game = new GameHarness(new HarnessOptions { Prefs = GameHarness.OpeningSeen, Clock = new DateTime(2025, 5, 5, 9, 0, 0) });
        game.ToTitle();
        var before = game.Clock.Now;
        // Ninety frames make 1.5 seconds, so a frame is a sixtieth of a second.
        game.Frames(90);
        Assert.Equal(1.5, (game.Clock.Now - before).TotalSeconds, 3);

        // A fade only ends when something moves the audio manager on each frame.
        Assert.Equal("BGM/bgm_001", game.Audio.Music);
        AudioManager.FadeOutBGM("BGM/bgm_001", 0.5f);
        game.Seconds(0.25f);
        Assert.InRange(AudioManager.GetBgmFade("BGM/bgm_001"), 0.3f, 0.7f);
        game.Seconds(0.5f);
        Assert.False(AudioManager.IsPlaying("BGM/bgm_001"));
    }

    [Fact]
    public void DisposeDeletesTheDataFolderAndARestartTakesItOver()
    {
        var first = new GameHarness(new HarnessOptions { Prefs = GameHarness.OpeningSeen, Record = s => s.coin = 4321 });
        first.IntoPlay();
        first.Host.Quit();
        Assert.True(File.Exists(Path.Combine(first.DataDir, "StorageAll")));

        // The restart ends the first game but keeps its folder, with the record saved there.
        using var second = new GameHarness(new HarnessOptions { Prefs = GameHarness.OpeningSeen, DataDir = first.DataDir });
        Assert.Throws<ObjectDisposedException>(() => first.Frame());
        second.ToTitle();
        Assert.Equal(4321, second.Save.coin);
        // The using statement disposes this game once more at the end, so a second Dispose must do
        // no harm.
        second.Dispose();
        Assert.False(Directory.Exists(first.DataDir));
    }
}
