/*
 * Drives AudioMixer without a sound device: each test starts synthetic clips, pulls interleaved
 * stereo blocks out of Mix and checks the samples and voice counts that come back. Mixer time
 * moves only through Mix, by half the buffer's length in frames, so the buffer sizes decide when a
 * clip ends, a ramp finishes or the limiter recovers. Tone makes the sines and Peak reads the
 * loudest absolute sample.
 */
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Audio;

public sealed class AudioMixerTests
{
    private static SoundClip Tone(float amp, double seconds, double hz = 1000)
    {
        int n = (int)(seconds * SoundClip.DefaultSampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = amp * (float)Math.Sin(2 * Math.PI * hz * i / SoundClip.DefaultSampleRate);
        return new SoundClip(s);
    }

    private static float Peak(float[] buf) => buf.Max(MathF.Abs);

    [Fact]
    public void ABurstOfLoudEffectsIsCappedAndLimitedWithoutClipping()
    {
        // With DedupeFrames at 0 equal starts are not merged, so 25 starts of one clip really
        // compete for the MaxEffects places. The copies run in phase and their peaks add up, which
        // forces the limiter gain far down.
        var mixer = new AudioMixer { DedupeFrames = 0 };
        var clip = Tone(0.9f, 0.5);
        for (int i = 0; i < 25; i++) mixer.Start(clip, 1f, loop: false, music: false);
        Assert.Equal(mixer.MaxEffects, mixer.ActiveEffects);

        var buf = new float[4096 * 2];
        mixer.Mix(buf);
        Assert.True(Peak(buf) <= mixer.LimiterThreshold + 1e-4f, $"peak {Peak(buf)}");
        Assert.True(mixer.LimiterGain < 0.2f);

        // Once the burst is over the limiter lets a quiet sound through untouched again.
        var quiet = new AudioMixer { DedupeFrames = 0 };
        quiet.Start(clip, 1f, false, false);
        quiet.Start(clip, 1f, false, false);
        quiet.Mix(new float[4096 * 2]);
        // The clips last 22050 frames and 4096 are already played, so this block ends both and
        // leaves about 26000 silent frames for the limiter to recover in.
        quiet.Mix(new float[44100 * 2]);
        quiet.Start(Tone(0.3f, 1.0), 1f, false, false);
        var after = new float[44100 * 2];
        quiet.Mix(after);
        Assert.Equal(0.3f, Peak(after), 2);
    }

    [Fact]
    public void TheSameEffectStartedTwiceAtOnceSoundsOnce()
    {
        var mixer = new AudioMixer();
        var clip = Tone(0.5f, 0.5);
        int a = mixer.Start(clip, 0.3f, false, false);
        int b = mixer.Start(clip, 0.6f, false, false);
        Assert.Equal(a, b);
        Assert.Equal(1, mixer.ActiveVoices);
        // Two floats per frame, so this plays twice DedupeFrames frames and takes the next start
        // out of the merging window.
        mixer.Mix(new float[mixer.DedupeFrames * 2 * 2]);
        Assert.NotEqual(a, mixer.Start(clip, 0.3f, false, false));
    }

    [Fact]
    public void AnEndedVoiceIsReusedFromItsClipsStartAndStartingItAllocatesNothing()
    {
        var mixer = new AudioMixer { DedupeFrames = 0 };
        // A rising ramp: where a voice starts in its clip shows in its first sample.
        var ramp = new SoundClip(Enumerable.Range(0, 2048).Select(i => (i + 1) / 4096f).ToArray());
        var buf = new float[1024 * 2];
        mixer.Start(ramp, 1f, loop: false, music: false);
        mixer.Mix(buf);
        mixer.Mix(new float[4096 * 2]);            // past its end: the voice is done
        Assert.Equal(0, mixer.ActiveVoices);

        // The start and mixes above have already compiled the code and filled the voice once, so
        // the count covers only the reuse.
        long before = GC.GetAllocatedBytesForCurrentThread();
        mixer.Start(ramp, 1f, loop: false, music: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        mixer.Mix(buf);
        // At five decimals the first sample, 0.00024, differs from the second, 0.00049, so even
        // one frame of offset or a fade-in would show.
        Assert.Equal(1 / 4096f, buf[0], 5);          // from the clip's first sample, at the gain asked
    }

    [Fact]
    public void StoppingAndRegainingRampInsteadOfJumping()
    {
        var mixer = new AudioMixer();
        var clip = new SoundClip(Enumerable.Repeat(0.5f, 44100).ToArray());
        int id = mixer.Start(clip, 1f, loop: true, music: true);
        mixer.Mix(new float[512]);
        mixer.SetGain(id, 0.2f);
        var buf = new float[1024 * 2];
        mixer.Mix(buf);
        // A full gain change of 1 on the 0.5 signal, spread over RampFrames, with 1% for rounding.
        // The loops step by 2 to compare the same channel in neighbouring frames.
        float maxStep = 0.5f / AudioMixer.RampFrames * 1.01f;
        for (int i = 2; i < buf.Length; i += 2) Assert.True(MathF.Abs(buf[i] - buf[i - 2]) <= maxStep);
        Assert.Equal(0.1f, buf[^2], 4);

        mixer.Stop(id);
        mixer.Mix(buf);
        for (int i = 2; i < buf.Length; i += 2) Assert.True(MathF.Abs(buf[i] - buf[i - 2]) <= maxStep);
        // The same buffer held 0.1 here before, so the zero also shows that Mix overwrites its
        // buffer instead of adding to it.
        Assert.Equal(0f, buf[^2]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void ClipsOfAnotherRateAreRefused()
    {
        var mixer = new AudioMixer();
        Assert.Throws<ArgumentException>(() => mixer.Start(new SoundClip(new float[100], sampleRate: 22050), 1f, false, false));
    }

    [Fact]
    public void AFreshMixersFirstBusyMomentStartsItsVoicesWithoutGarbage()
    {
        // Different clips, so the default merging window cannot fold them together, and made
        // before the count so their arrays stay out of it.
        var clips = Enumerable.Range(0, 20).Select(i => Tone(0.05f, 0.2, 300 + 40 * i)).ToArray();
        // The method is compiled on another mixer first.
        new AudioMixer().Start(clips[0], 1f, loop: false, music: false);
        var mixer = new AudioMixer();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in clips) mixer.Start(c, 1f, loop: false, music: false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(clips.Length, mixer.ActiveVoices);
    }
}
