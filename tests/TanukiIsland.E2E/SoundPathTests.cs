using Xunit;

namespace TanukiIsland.E2E;

/// <summary>
/// What the window plays reaches the speakers: the real executable plays into a private sound server's
/// null sink, and the sink's monitor is recorded while the player presses the title's start button
/// (a button cue, then the island).
/// </summary>
[Collection("window")]
public sealed class SoundPathTests : IClassFixture<PulseSink>, IDisposable
{
    private const string Title = "たぬきの島";
    private const int StartX = 540, StartY = 1380;

    private readonly XDisplay _x;
    private readonly PulseSink _pulse;
    private readonly string _data;

    public SoundPathTests(XDisplay x, PulseSink pulse)
    {
        _x = x;
        _pulse = pulse;
        _data = Path.Combine(Path.GetTempPath(), "tanuki-e2e-sound-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_data);
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>A save made by playing to the island headless, with the two sound switches as given.</summary>
    private void PrepareSave(bool music, bool effects)
    {
        var script = Path.Combine(_data, "prepare.txt");
        File.WriteAllLines(script, new[]
        {
            "pref-set OpInit", "pref-set InitStart",
            "until state == \"TITLE\" 15", "click OnStartButton", "frames 60",
            $"set isSettingBgm {(music ? 1 : 0)}", $"set isSettingSe {(effects ? 1 : 0)}",
            "expect save.isSettingSe == " + (effects ? 1 : 0), "quit",
        });
        var r = DesktopApp.RunApp(new[] { "--headless", "--script", script, "--data-dir", _data }, timeout: TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"preparing the save failed ({r.ExitCode}):\n{r.Stdout}\n{r.Stderr}");
        File.WriteAllText(Path.Combine(_data, "prefs.json"), "{\"OpInit\":\"1\",\"InitStart\":\"1\"}");
    }

    /// <summary>Starts the window, waits for the title, presses start and records until the island has played a while.</summary>
    private short[] PlayAndRecord()
    {
        Assert.True(_pulse.Ready, _pulse.Failure);
        var env = _x.Env();
        foreach (var (k, v) in _pulse.Env()) env[k] = v;
        using var rec = _pulse.Record();
        using var app = RunningApp.Start(DesktopApp.StartInfo(new[] { "--data-dir", _data }, env));
        Assert.True(app.WaitForStderr("first frame", TimeSpan.FromSeconds(30)), "no first frame:\n" + app.Stderr);
        var id = _x.FindWindow(Title, TimeSpan.FromSeconds(10));
        Assert.True(id != null, "the window did not appear:\n" + app.Stderr);
        Assert.DoesNotContain("silent", app.Stderr, StringComparison.OrdinalIgnoreCase);
        Thread.Sleep(3000); // the loading gauge, then the title
        var g = _x.Geometry(id!);
        float s = Math.Min(g.W / 1080f, g.H / 1920f);
        int x = (int)(MathF.Floor((g.W - 1080 * s) / 2) + StartX * s), y = (int)(MathF.Floor((g.H - 1920 * s) / 2) + StartY * s);
        _x.Click(id!, x, y);
        Thread.Sleep(2500);
        var samples = rec.Stop();
        app.Terminate();
        app.WaitForExit(TimeSpan.FromSeconds(5));
        Assert.True(samples.Length > PulseSink.Rate * 2, $"the recording holds only {samples.Length} samples");
        return samples;
    }

    [SoundFact]
    public void ACueReachesTheSpeakers()
    {
        PrepareSave(music: false, effects: true);
        var rec = PlayAndRecord();
        Assert.True(PulseSink.PeakDb(rec) > -30, $"peak {PulseSink.PeakDb(rec):0.0} dBFS: the button cue was not heard");
        Assert.True(PulseSink.LoudestRmsDb(rec) > -45, $"loudest 100 ms at {PulseSink.LoudestRmsDb(rec):0.0} dBFS");
    }

    [SoundFact]
    public void MusicAndEffectsOffIsSilence()
    {
        PrepareSave(music: false, effects: false);
        var rec = PlayAndRecord();
        Assert.True(PulseSink.PeakDb(rec) < -80, $"peak {PulseSink.PeakDb(rec):0.0} dBFS with music and effects off");
    }

    // Once the game reads options.json, this becomes a [SoundFact] like the others.
    [SoundFact]
    public void TheEffectsVolumeSettingScalesWhatIsHeard()
    {
        PrepareSave(music: false, effects: true);
        File.WriteAllText(Path.Combine(_data, "options.json"), "{\"musicVolume\":100,\"effectsVolume\":100,\"muted\":false}");
        var full = PulseSink.LoudestRmsDb(PlayAndRecord());
        File.WriteAllText(Path.Combine(_data, "options.json"), "{\"musicVolume\":100,\"effectsVolume\":25,\"muted\":false}");
        var quarter = PulseSink.LoudestRmsDb(PlayAndRecord());
        // A quarter of the volume is about 12 dB down, whatever curve a slider of 0-100 maps to
        // between a linear and a decibel one; the button cue is the same in both runs.
        Assert.InRange(full - quarter, 6, 30);
        File.WriteAllText(Path.Combine(_data, "options.json"), "{\"musicVolume\":100,\"effectsVolume\":100,\"muted\":true}");
        Assert.True(PulseSink.PeakDb(PlayAndRecord()) < -80, "muted, yet something was heard");
    }
}
