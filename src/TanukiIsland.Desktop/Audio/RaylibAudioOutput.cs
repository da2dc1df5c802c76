using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TanukiIsland.Engine;

namespace TanukiIsland.Desktop.Audio;

/// <summary>
/// The desktop's audio output: one raylib audio stream, 44.1 kHz float stereo, filled by the engine's
/// mixer from raylib's own audio thread through the stream callback. Without an audio device the
/// game runs silent and says so once.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per stream buffer: about 23 ms, two of them in flight.</summary>
    public const int BufferFrames = 1024;

    // The callback is a plain function pointer, so it reaches the mixer through a static.
    private static AudioMixer? _activeMixer;
    private static int _callbackFaults;

    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamLoaded;
    private bool _reportedSilent;
    private bool _opened;

    /// <summary>A device is open and the stream plays.</summary>
    public bool IsAudible => _deviceOpen && _streamLoaded;

    public bool NeedsSamples => IsAudible;

    public void Start(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _activeMixer = mixer;
        OpenDevice();
        if (IsAudible) Raylib.PlayAudioStream(_stream);
    }

    public void Update() { }

    public void Restart()
    {
        if (!IsAudible) return;
        if (!Raylib.IsAudioStreamPlaying(_stream)) Raylib.PlayAudioStream(_stream);
    }

    public void Stop()
    {
        if (_streamLoaded)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamLoaded = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
        _activeMixer = null;
        _opened = false;
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Opens the device and its stream without playing it, once. Opening can take a while (the sound
    /// system is asked for its devices), so a host may call this on a worker before handing the output
    /// to the audio manager, whose <see cref="Start"/> then only starts the stream.
    /// </summary>
    public void OpenDevice()
    {
        if (_opened) return;
        _opened = true;
        // Without a device the output says so once itself; raylib's own warning would say it twice.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Open(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    private void Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            _deviceOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _deviceOpen = false;
        }
        if (!_deviceOpen)
        {
            ReportSilent("no audio device");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream((uint)(_activeMixer?.SampleRate ?? SoundClip.DefaultSampleRate), 32, AudioMixer.OutputChannels);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
            ReportSilent("the audio stream could not be opened");
            return;
        }
        _streamLoaded = true;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
    }

    private void ReportSilent(string why)
    {
        if (_reportedSilent) return;
        _reportedSilent = true;
        Log.Warn($"audio: {why}; the game runs silent");
    }

    /// <summary>Raylib's audio thread asks for <paramref name="frames"/> interleaved float stereo frames.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * AudioMixer.OutputChannels);
        try
        {
            var mixer = _activeMixer;
            if (mixer == null) span.Clear();
            else mixer.Mix(span);
        }
        catch (Exception e)
        {
            span.Clear();
            // An exception must not cross into native code; say it once, keep the stream silent for that buffer.
            if (Interlocked.Increment(ref _callbackFaults) == 1) Log.Error($"audio: mixing failed ({e.GetType().Name}: {e.Message})");
        }
    }
}
