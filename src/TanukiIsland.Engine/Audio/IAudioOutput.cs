namespace TanukiIsland.Engine.Audio;

/// <summary>
/// The device side of the audio manager. The manager owns an <see cref="AudioMixer"/> and hands it
/// to the output at <see cref="Start"/>; the output pulls mixed frames from it (on its own thread
/// or in <see cref="Update"/>) and moves them to the device. Volumes, fades, voices and limiting all
/// live in the mixer and the manager, never in the output.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// Whether clips must be synthesised and mixed for this output. A recording or silent output
    /// says no, and the manager then keeps only the bookkeeping of what plays.
    /// </summary>
    bool NeedsSamples { get; }

    /// <summary>Opens the device and begins pulling from <paramref name="mixer"/>.</summary>
    void Start(AudioMixer mixer);

    /// <summary>Called once per frame from the main thread, after the manager's own update.</summary>
    void Update();

    /// <summary>Reopens the device with its present configuration (after something else held it).</summary>
    void Restart();

    /// <summary>Closes the device.</summary>
    void Stop();

    /// <summary>An effect began to sound (after its delay and setting check).</summary>
    void OnEffectPlayed(string path) { }

    /// <summary>The current music changed; null when none plays.</summary>
    void OnMusicChanged(string? path) { }
}

/// <summary>An output that plays nothing: the default before a device is set, and the fallback without one.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool NeedsSamples => false;
    public void Start(AudioMixer mixer) { }
    public void Update() { }
    public void Restart() { }
    public void Stop() { }
}
