/*
 * Drives the static AudioManager through playing, delaying, fading, stopping and resetting, with
 * no real sound device. Results are read in three ways: from the manager's own queries, from what
 * the recording output was told to play, and from the level of the samples it renders. Time moves
 * only when a test moves it: Update advances delays and fades, while Render plays out samples, so
 * some tests need both. The constructor and Dispose bracket every test, because xUnit makes a new
 * instance for each one.
 */
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Audio;

/// <summary>The audio manager is static: its tests run alone, after the parallel ones.</summary>
[CollectionDefinition("Audio", DisableParallelization = true)]
public sealed class AudioCollection { }

[Collection("Audio")]
public sealed class AudioManagerTests : IDisposable
{
    private readonly RecordingAudioOutput _out;

    /// <summary>
    /// Reset leaves cues and output in place, so the cues are cleared and the output set
    /// separately. Every cue holds the value 0.5, which makes the expected level 0.5 times the
    /// gains.
    /// </summary>
    public AudioManagerTests()
    {
        AudioManager.Reset();
        AudioManager.ClearCues();
        _out = new RecordingAudioOutput(renderSamples: true);
        AudioManager.SetOutput(_out);
        foreach (var p in new[] { "SE/a", "SE/b", "SE/loop", "BGM/x", "BGM/y" })
            AudioManager.RegisterCue(p, () => Constant(0.5f, 1.0), 1.0f);
        AudioManager.RegisterCue("BGM/once", () => Constant(0.5f, 0.5), 0.5f);
        // Loads the clips up front: a cue still being made is silent, which would upset the level
        // checks.
        foreach (var p in AudioManager.CuePaths) AudioManager.GetCue(p)!.Load();
    }

    public void Dispose()
    {
        AudioManager.Reset();
        AudioManager.ClearCues();
        // Later tests then no longer write to this test's recorder.
        AudioManager.SetOutput(new SilentAudioOutput());
    }

    /// <summary>A clip holding one value throughout, so a mixed frame shows the gain exactly.</summary>
    private static SoundClip Constant(float value, double seconds)
        => new(Enumerable.Repeat(value, (int)(seconds * SoundClip.DefaultSampleRate)).ToArray());

    private float RenderLevel(int frames = 512)
    {
        // Reads from the very end of the block, so that a gain ramp begun at its start has had the
        // most time to settle.
        var buf = _out.Render(frames);
        return buf[^2];
    }

    [Fact]
    public void SettingCheckSilencesCheckedEffectsOnly()
    {
        // The lambda captures this variable, so changing it later switches the setting without
        // assigning a new check.
        bool on = false;
        AudioManager.SeSettingCheck = () => on;

        AudioManager.PlaySE("SE/a");
        AudioManager.PlaySE("SE/b", check: false);
        Assert.Equal(new[] { "SE/b" }, _out.DrainPlayed());
        // The refused play is dropped rather than held back: turning the setting on later does not
        // start it.
        Assert.False(AudioManager.IsPlaying("SE/a"));

        on = true;
        AudioManager.PlaySE("SE/a");
        Assert.Equal(new[] { "SE/a" }, _out.DrainPlayed());
        // Draining empties the record, so a second drain finds nothing.
        Assert.Empty(_out.DrainPlayed());
    }

    [Fact]
    public void DelayedEffectStartsAfterItsDelayOfUnscaledTime()
    {
        AudioManager.PlaySE("SE/a", volume: 1f, delay: 0.4f);
        AudioManager.Update(0.25f);
        Assert.Empty(_out.DrainPlayed());
        Assert.Equal(0f, RenderLevel());

        // Brings the total to 0.5 seconds, past the 0.4 delay; the first step of 0.25 fell short
        // of it.
        AudioManager.Update(0.25f);
        Assert.Equal(new[] { "SE/a" }, _out.DrainPlayed());
        Assert.Equal(0.5f, RenderLevel(), 4);
    }

    [Fact]
    public void StopByPathEndsALoopingEffectAndItsPendingPlays()
    {
        AudioManager.PlaySE("SE/loop", volume: 0.5f, loop: true);
        // This delayed play is still pending, so the record below holds SE/loop only once.
        AudioManager.PlaySE("SE/loop", delay: 1f);
        AudioManager.PlaySE("SE/b", volume: 0.5f, loop: true);
        Assert.Equal(new[] { "SE/loop", "SE/b" }, _out.DrainPlayed());
        _out.Render(44100 * 3); // well past the clip's length: the loop keeps going
        Assert.True(AudioManager.IsPlaying("SE/loop"));
        Assert.Equal(0.5f, RenderLevel(), 4); // both loops at 0.25

        AudioManager.StopSE("SE/loop");
        Assert.False(AudioManager.IsPlaying("SE/loop"));
        // A stopped voice ramps down instead of cutting off, so the ramp is rendered away before
        // the level is measured.
        _out.Render(AudioMixer.RampFrames * 2);
        Assert.Equal(0.25f, RenderLevel(), 4); // only SE/b is left

        // Two seconds is well past the one-second delay, so a surviving pending play would show up
        // here.
        AudioManager.Update(2f);
        Assert.Empty(_out.DrainPlayed()); // the delayed play never began

        AudioManager.StopAllSE();
        _out.Render(AudioMixer.RampFrames * 2);
        Assert.Equal(0f, RenderLevel());
        Assert.Equal(0, AudioManager.Mixer.ActiveVoices);
    }

    [Fact]
    public void FadesReachTheirLevelOnTimeAndFadeOutStops()
    {
        AudioManager.FadeInBGM("BGM/x", 2f);
        Assert.Equal("BGM/x", AudioManager.CurrentBgm);
        Assert.Equal("BGM/x", _out.Music);
        Assert.Equal(0f, AudioManager.GetBgmFade("BGM/x"));

        AudioManager.Update(0.5f);
        AudioManager.Update(0.5f);
        // One of two seconds has passed, so the fade stands at 0.5, and the 0.5 samples come out
        // at 0.25.
        Assert.Equal(0.5f, AudioManager.GetBgmFade("BGM/x"), 4);
        Assert.Equal(0.25f, RenderLevel(1024), 3);
        AudioManager.Update(1f);
        Assert.Equal(1f, AudioManager.GetBgmFade("BGM/x"));
        // Time beyond the end of the fade must not push the level above 1.
        AudioManager.Update(5f);
        Assert.Equal(1f, AudioManager.GetBgmFade("BGM/x"));

        AudioManager.FadeOutBGM("BGM/x", 1f);
        AudioManager.Update(0.75f);
        Assert.Equal(0.25f, AudioManager.GetBgmFade("BGM/x"), 4);
        // Music that is fading out stays current until it reaches zero; the last 0.25 seconds then
        // stop it and clear both the manager's and the output's music.
        Assert.Equal("BGM/x", AudioManager.CurrentBgm);
        AudioManager.Update(0.25f);
        Assert.False(AudioManager.IsPlaying("BGM/x"));
        Assert.Null(AudioManager.CurrentBgm);
        Assert.Null(_out.Music);
    }

    [Fact]
    public void FadeInOfPlayingMusicRisesFromWhereItIs()
    {
        AudioManager.PlayBGM("BGM/x");
        AudioManager.Update(0.1f);
        AudioManager.FadeInBGM("BGM/x", 1f);
        Assert.Equal(1f, AudioManager.GetBgmFade("BGM/x")); // no dip for music already at full

        AudioManager.FadeOutBGM("BGM/x", 1f);
        AudioManager.Update(0.5f);
        AudioManager.FadeInBGM("BGM/x", 1f);
        AudioManager.Update(0.5f);
        // The fade-out had reached 0.5. The new fade spreads the remaining 0.5 over its full
        // second, so half a second later it is at 0.5 + 0.25 = 0.75.
        Assert.Equal(0.75f, AudioManager.GetBgmFade("BGM/x"), 4);
        Assert.True(AudioManager.IsPlaying("BGM/x"));
    }

    [Fact]
    public void NewMusicReplacesTheCurrentButLetsAFadeOutFinish()
    {
        AudioManager.PlayBGM("BGM/x");
        AudioManager.PlayBGM("BGM/y");
        // A plain play cuts off the earlier music at once.
        Assert.False(AudioManager.IsPlaying("BGM/x"));
        Assert.Equal("BGM/y", AudioManager.CurrentBgm);

        AudioManager.FadeOutBGM("BGM/y", 1f);
        // The old music is already fading out, so it is left to finish, while the new music
        // becomes current immediately.
        AudioManager.FadeInBGM("BGM/x", 1f);
        AudioManager.Update(0.5f);
        Assert.True(AudioManager.IsPlaying("BGM/y"));
        Assert.Equal("BGM/x", AudioManager.CurrentBgm);
        AudioManager.Update(0.5f);
        Assert.False(AudioManager.IsPlaying("BGM/y"));
        // The end of the old music must not clear the entry that now belongs to the new one.
        Assert.Equal("BGM/x", AudioManager.CurrentBgm);

        AudioManager.StopBGM();
        Assert.Null(AudioManager.CurrentBgm);
    }

    [Fact]
    public void MusicPlayedOnceEndsAndIsNoLongerCurrent()
    {
        AudioManager.PlayBGM("BGM/once", loop: false);
        AudioManager.Update(0.01f);
        // Renders one second of a half-second clip, so it has run out; the next Update is where
        // the manager notices.
        _out.Render(44100);
        AudioManager.Update(0.01f);
        Assert.Null(AudioManager.CurrentBgm);
        Assert.Null(_out.Music);
    }

    [Fact]
    public void VolumesMultiplyAndReachPlayingVoices()
    {
        AudioManager.PlaySE("SE/a", volume: 0.8f, loop: true);
        AudioManager.PlayBGM("BGM/x", volume: 0.5f);
        AudioManager.Update(0.01f);
        AudioManager.SeBaseVolume = 0.5f;
        AudioManager.BgmBaseVolume = 0.25f;
        AudioManager.MasterVolume = 0.5f;

        Assert.Equal(0.8f * 0.5f * 0.5f, AudioManager.GetLevel("SE/a"), 5);
        Assert.Equal(0.5f * 0.25f * 0.5f, AudioManager.GetLevel("BGM/x"), 5);
        // The effect's gain is 0.8 × 0.5 × 0.5 = 0.2 and the music's is 0.5 × 0.25 × 0.5 = 0.0625.
        // Their sum times the 0.5 samples gives 0.13125.
        Assert.Equal(0.5f * (0.2f + 0.0625f), RenderLevel(1024), 3); // 16-bit samples

        AudioManager.MasterVolume = 0f;
        Assert.Equal(0f, RenderLevel(1024));
        Assert.True(AudioManager.IsPlaying("SE/a")); // muted, not stopped
        AudioManager.MasterVolume = 7f;
        // Values above 1 are clamped.
        Assert.Equal(1f, AudioManager.MasterVolume);
    }

    [Fact]
    public void ResetClearsEverything()
    {
        // Everything is first moved off its default, so that each check below can tell a reset
        // value from an untouched one.
        AudioManager.SeSettingCheck = () => true;
        AudioManager.BgmSettingCheck = () => false;
        AudioManager.MasterVolume = 0.3f;
        AudioManager.SeBaseVolume = 0.2f;
        AudioManager.BgmBaseVolume = 0.1f;
        AudioManager.PlaySE("SE/loop", loop: true);
        AudioManager.PlaySE("SE/a", delay: 1f);
        AudioManager.FadeInBGM("BGM/x", 3f);

        AudioManager.Reset();

        Assert.Null(AudioManager.SeSettingCheck);
        Assert.Null(AudioManager.BgmSettingCheck);
        // With no check set, music counts as switched on.
        Assert.True(AudioManager.IsBgmSettingOn);
        Assert.Equal((1f, 1f, 1f), (AudioManager.MasterVolume, AudioManager.SeBaseVolume, AudioManager.BgmBaseVolume));
        Assert.Null(AudioManager.CurrentBgm);
        Assert.Null(_out.Music);
        Assert.False(AudioManager.IsPlaying("SE/loop") || AudioManager.IsPlaying("SE/a") || AudioManager.IsPlaying("BGM/x"));
        Assert.Equal(0, AudioManager.Mixer.ActiveVoices);
        // Throws away the plays recorded before the reset, so the next drain can only show the
        // pending effect, which must be gone.
        _out.DrainPlayed();
        AudioManager.Update(2f);
        Assert.Empty(_out.DrainPlayed());
        Assert.True(AudioManager.HasCue("SE/a")); // cues and output stay
    }

    [Fact]
    public void UnknownCueIsIgnored()
    {
        var lines = new List<string>();
        Log.Sink = lines.Add;
        try
        {
            AudioManager.PlaySE("SE/none");
            AudioManager.PlaySE("SE/none");
            AudioManager.PlayBGM("BGM/none");
        }
        finally { Log.Sink = null; }
        Assert.Empty(_out.DrainPlayed());
        Assert.Null(AudioManager.CurrentBgm);
        Assert.Equal(2, lines.Count); // once per path
    }

    [Fact]
    public void ACueStillBeingMadeSoundsWhenReadyOrIsSkippedWhenTooLate()
    {
        // Holds both cues unfinished until the test opens it. This relies on cues being made on
        // another thread; otherwise the waiting factory would block the test.
        using var gate = new ManualResetEventSlim(false);
        AudioManager.RegisterCue("SE/slow", () => { gate.Wait(); return Constant(0.5f, 1.0); });
        AudioManager.RegisterCue("SE/slowshot", () => { gate.Wait(); return Constant(0.5f, 1.0); });

        AudioManager.PlaySE("SE/slow", loop: true);
        AudioManager.PlaySE("SE/slowshot");
        // The output hears of a play at once, even though there are no samples yet.
        Assert.Equal(new[] { "SE/slow", "SE/slowshot" }, _out.DrainPlayed());
        AudioManager.Update(AudioManager.LateEffectLimit + 0.05f); // the one-shot is now too late
        Assert.Equal(0f, RenderLevel());

        gate.Set();
        // The clips finish on another thread, so readiness is polled; the 30 seconds only keep a
        // failure from hanging.
        Assert.True(SpinWait.SpinUntil(() => AudioManager.GetCue("SE/slow")!.IsReady && AudioManager.GetCue("SE/slowshot")!.IsReady,
            TimeSpan.FromSeconds(30)));
        AudioManager.Update(0.02f);
        // A level of 0.5 means that only the loop sounds; the late one-shot would have raised it
        // to 1.
        Assert.Equal(0.5f, RenderLevel(), 4);
        Assert.False(AudioManager.IsPlaying("SE/slowshot"));
    }

    [Fact]
    public void WithoutSamplesOneShotsEndAfterTheirRegisteredLength()
    {
        // Renders no samples, so the end of a sound is judged by the length given at registration:
        // 1 second for SE/a and 0.5 for BGM/once.
        var rec = new RecordingAudioOutput();
        AudioManager.SetOutput(rec);
        AudioManager.PlaySE("SE/a");
        AudioManager.PlayBGM("BGM/once", loop: false);
        Assert.Equal("BGM/once", rec.Music);
        AudioManager.Update(0.3f);
        Assert.True(AudioManager.IsPlaying("SE/a"));
        // The total is now 0.6 seconds, past the music's length but not the effect's. The next
        // step brings it to 1.1 and ends the effect too.
        AudioManager.Update(0.3f);
        Assert.Null(rec.Music);
        AudioManager.Update(0.5f);
        Assert.False(AudioManager.IsPlaying("SE/a"));
        // Music is not part of this record; it shows only in Music.
        Assert.Equal(new[] { "SE/a" }, rec.DrainPlayed());
    }

    [Fact]
    public void ThePlayersVolumesScaleTheirKindOverTheGamesVolumesAndMuteSilencesBoth()
    {
        AudioManager.PlaySE("SE/a", volume: 0.8f, loop: true);
        AudioManager.PlayBGM("BGM/x", volume: 0.5f);
        AudioManager.Update(0.01f);
        AudioManager.SeBaseVolume = 0.5f;
        AudioManager.PlayerEffectsVolume = 0.25f;
        AudioManager.PlayerMusicVolume = 0.5f;
        Assert.Equal(0.8f * 0.5f * 0.25f, AudioManager.GetLevel("SE/a"), 5);
        // The music's base volume is still 1, so only its own volume and the player's count: 0.25.
        Assert.Equal(0.5f * 0.5f, AudioManager.GetLevel("BGM/x"), 5);

        AudioManager.Muted = true;
        Assert.Equal(0f, RenderLevel(1024));
        Assert.True(AudioManager.IsPlaying("BGM/x")); // silenced, not stopped
        AudioManager.Muted = false;
        // The game's own muting (around adverts) still holds under the player's volumes.
        AudioManager.MasterVolume = 0;
        Assert.Equal(0f, AudioManager.GetLevel("SE/a"));
        AudioManager.MasterVolume = 1;
        // Restoring the master volume brings back the earlier level, so the player's volume was
        // kept throughout.
        Assert.Equal(0.5f * 0.5f, AudioManager.GetLevel("BGM/x"), 5);
    }

    [Fact]
    public void AnUnknownCueWarnsOncePerName()
    {
        var lines = new List<string>();
        var previous = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            AudioManager.PlaySE("SE/nope");
            AudioManager.PlaySE("SE/nope");
            AudioManager.PlayBGM("BGM/nope");
            AudioManager.FadeInBGM("BGM/nope", 1);
        }
        finally { Log.Sink = previous; }
        // Four calls over two names give two lines; fading in a name that has already been
        // reported adds none.
        Assert.Equal(2, lines.Count);
        Assert.Contains("SE/nope", lines[0]);
        Assert.StartsWith("[warn]", lines[1]);
        Assert.False(AudioManager.IsPlaying("SE/nope"));
    }
}
