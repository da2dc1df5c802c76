using TanukiIsland.Engine;
using TanukiIsland.Tests.Game;
using Xunit;

namespace TanukiIsland.Tests.Audio;

/// <summary>The desktop's options file: what a start reads from it, what a change writes to it.</summary>
[Collection("Audio")]
public sealed class AudioOptionsTests : IDisposable
{
    private readonly string _dir = GameScenarioKit.NewDataDir();
    private readonly List<string> _log = new();
    private readonly Action<string>? _sink = Log.Sink;

    public AudioOptionsTests() => Log.Sink = _log.Add;

    public void Dispose()
    {
        Log.Sink = _sink;
        AudioOptions.Reset();
        AudioManager.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, AudioOptions.FileName);

    [Theory]
    [InlineData(null, 100, 100, false, false)]
    [InlineData("""{"musicVolume":40,"effectsVolume":0,"muted":true}""", 40, 0, true, false)]
    [InlineData("""{"effectsVolume":55.4}""", 100, 55, false, false)]          // a missing key keeps its default
    [InlineData("""{"musicVolume":150,"effectsVolume":-5}""", 100, 0, false, false)] // out of range is clamped
    [InlineData("""{"musicVolume":"loud"}""", 100, 100, false, true)]
    [InlineData("""{"muted":1}""", 100, 100, false, true)]
    [InlineData("[1,2]", 100, 100, false, true)]
    [InlineData("{\"musicVolume\":4", 100, 100, false, true)]
    [InlineData("", 100, 100, false, true)]
    public void LoadReadsTheFileOrFallsBackToTheDefaultsWithOneLine(string? text, int music, int effects, bool muted, bool warned)
    {
        if (text != null) File.WriteAllText(FilePath, text);
        AudioOptions.MusicVolume = 7; // whatever came before does not leak into the load
        AudioOptions.Load(_dir);
        Assert.Equal((music, effects, muted), (AudioOptions.MusicVolume, AudioOptions.EffectsVolume, AudioOptions.Muted));
        Assert.Equal(music / 100f, AudioManager.PlayerMusicVolume, 4);
        Assert.Equal(muted, AudioManager.Muted);
        Assert.Equal(warned ? 1 : 0, _log.Count(l => l.Contains(AudioOptions.FileName)));
        // A bad file is left as it was until the player changes something.
        if (text != null) Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void EveryChangeIsWrittenAndTheNextStartReadsIt()
    {
        AudioOptions.Load(_dir);
        Assert.False(File.Exists(FilePath)); // nothing is written only for being read
        AudioOptions.MusicVolume = 30;
        AudioOptions.EffectsVolume = 250;
        AudioOptions.Muted = true;
        Assert.Equal("""{"musicVolume":30,"effectsVolume":100,"muted":true}""", File.ReadAllText(FilePath));
        AudioOptions.Reset();
        AudioOptions.Load(_dir);
        Assert.Equal((30, 100, true), (AudioOptions.MusicVolume, AudioOptions.EffectsVolume, AudioOptions.Muted));
        Assert.Empty(_log);
    }
}
