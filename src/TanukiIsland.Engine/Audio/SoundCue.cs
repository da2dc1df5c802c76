namespace TanukiIsland.Engine.Audio;

/// <summary>
/// A registered cue: a path, the code that makes its clip, and the clip once made. The clip is
/// made once, on whichever thread asks first; other threads asking at the same time wait for it,
/// and the main thread only ever asks without waiting (<see cref="TryGetClip"/> after <see cref="Prepare"/>).
/// </summary>
public sealed class SoundCue
{
    private readonly Lazy<SoundClip?> _clip;
    private int _queued;

    internal SoundCue(string path, Func<SoundClip> synthesize, float seconds)
    {
        Path = path;
        Seconds = seconds;
        _clip = new Lazy<SoundClip?>(() =>
        {
            try
            {
                return synthesize();
            }
            catch (Exception e)
            {
                Log.Error($"audio: the cue \"{path}\" could not be made ({e.GetType().Name}: {e.Message})");
                return null;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Path { get; }

    public bool IsMusic => Path.StartsWith("BGM/", StringComparison.Ordinal);

    /// <summary>The length as registered (0 when only the clip knows it).</summary>
    public float Seconds { get; }

    /// <summary>The clip is made (or its making failed).</summary>
    public bool IsReady => _clip.IsValueCreated;

    /// <summary>The made clip, or null while it is being made or when it failed.</summary>
    public SoundClip? TryGetClip() => _clip.IsValueCreated ? _clip.Value : null;

    /// <summary>Starts making the clip on a pool thread unless it is made, under way or queued.</summary>
    public void Prepare()
    {
        if (!TryClaim()) return;
        ThreadPool.UnsafeQueueUserWorkItem(static c => _ = c._clip.Value, this, preferLocal: false);
    }

    /// <summary>Makes the clip on this thread (or waits for the thread making it); null when it failed.</summary>
    public SoundClip? Load()
    {
        TryClaim();
        return _clip.Value;
    }

    /// <summary>True for the one caller that takes on making the clip.</summary>
    internal bool TryClaim() => !_clip.IsValueCreated && Interlocked.Exchange(ref _queued, 1) == 0;

    /// <summary>The length once known: the clip's own, else the registered one.</summary>
    internal double KnownSeconds => TryGetClip()?.Seconds ?? Seconds;
}
