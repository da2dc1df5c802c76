namespace TanukiIsland.Engine.Audio;

/// <summary>
/// The output of the headless runner and the tests: it records the effects played and the current
/// music. With <c>renderSamples</c> it also asks for real clips, and <see cref="Render"/> pulls mixed
/// frames, so a test can hear what a device would.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<string> _played = new();
    private AudioMixer? _mixer;

    public RecordingAudioOutput(bool renderSamples = false) { NeedsSamples = renderSamples; }

    public bool NeedsSamples { get; }

    /// <summary>The music playing now, or null.</summary>
    public string? Music { get; private set; }

    /// <summary>How many times the output was asked to restart.</summary>
    public int Restarts { get; private set; }

    public bool Started { get; private set; }

    public void Start(AudioMixer mixer) { _mixer = mixer; Started = true; }
    public void Update() { }
    public void Restart() => Restarts++;
    public void Stop() { Started = false; }
    public void OnEffectPlayed(string path) => _played.Add(path);
    public void OnMusicChanged(string? path) => Music = path;

    /// <summary>The effects played since the previous drain, in order; the list is emptied.</summary>
    public IReadOnlyList<string> DrainPlayed()
    {
        var list = _played.ToArray();
        _played.Clear();
        return list;
    }

    /// <summary>Mixes the next <paramref name="frames"/> stereo frames (interleaved).</summary>
    public float[] Render(int frames)
    {
        var buffer = new float[frames * AudioMixer.OutputChannels];
        _mixer?.Mix(buffer);
        return buffer;
    }
}
