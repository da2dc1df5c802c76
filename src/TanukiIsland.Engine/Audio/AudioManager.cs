using System.Collections.Concurrent;

namespace TanukiIsland.Engine.Audio;

/// <summary>
/// Plays music and sound effects by cue path ("SE/se_001", "BGM/bgm_001").
/// <para>
/// Main thread only. Delays and fades run on the unscaled frame time handed to <see cref="Update"/>,
/// so music keeps fading while the game is paused. The effective gain of a voice is its own volume ×
/// its fade × the base volume of its kind (<see cref="SeBaseVolume"/> or <see cref="BgmBaseVolume"/>) ×
/// the player's volume of that kind × <see cref="MasterVolume"/>, or 0 while <see cref="Muted"/>;
/// volume changes reach playing voices at once.
/// </para>
/// <para>
/// One music is current at a time. Starting another music stops the current one, except that music
/// fading out finishes its fade under the new one. Clips are made by the registered cue code, on
/// background threads (see <see cref="PrepareInBackground"/>) or on first use; a cue that is not made
/// yet starts when it is ready (music, loops) or is skipped when it would come too late (one-shot effects).
/// </para>
/// </summary>
public static class AudioManager
{
    /// <summary>A one-shot effect whose clip is not ready this long after it was due is skipped.</summary>
    public const float LateEffectLimit = 0.25f;

    /// <summary>Music asked to play again while it fades out comes back up over this time.</summary>
    public const float ResumeFadeSeconds = 0.5f;

    private sealed class Voice
    {
        public string Path = "";
        public SoundCue Cue = null!;
        public bool Music;
        public bool Loop;
        public float Volume;
        public float Delay;
        public bool Sounding;
        public double Age;
        public float Fade;
        public bool Fading;
        public float FadeFrom, FadeTo, FadeDuration, FadeElapsed;
        public bool StopAfterFade;
        /// <summary>Started since the last update: a fade-in asked now starts from silence.</summary>
        public bool Fresh;
        public int MixerId;
        public bool Done;

        /// <summary>Every field as a play of <paramref name="cue"/> starts it (a new voice or an ended one reused).</summary>
        public Voice Begin(string path, SoundCue cue, bool music, bool loop, float volume, float delay, bool fresh)
        {
            Path = path; Cue = cue; Music = music; Loop = loop; Volume = Clamp01(volume);
            Delay = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
            Sounding = false; Age = 0; Fade = 1f; Fading = false;
            FadeFrom = FadeTo = FadeDuration = FadeElapsed = 0; StopAfterFade = false;
            Fresh = fresh; MixerId = -1; Done = false;
            return this;
        }
    }

    private static readonly Dictionary<string, SoundCue> Cues = new(StringComparer.Ordinal);
    private static readonly List<string> CueOrder = new();
    private static readonly List<Voice> Voices = new();
    /// <summary>Ended effect voices, kept for the next plays so that an effect allocates nothing.</summary>
    private static readonly Stack<Voice> SpareVoices = new(SpareVoicesAtStart);
    /// <summary>Ended voices ready at the start: as many effects as a busy moment plays at once start without allocating.</summary>
    private const int SpareVoicesAtStart = 32;
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, float> GainScratch = new();
    private static IAudioOutput _output = new SilentAudioOutput();
    private static Voice? _currentMusic;
    private static string? _notifiedMusic;
    private static float _master = 1f, _bgmBase = 1f, _seBase = 1f;
    private static float _playerMusic = 1f, _playerEffects = 1f;
    private static bool _muted;

    /// <summary>The mixer every output pulls from.</summary>
    public static AudioMixer Mixer { get; } = new();

    public static IAudioOutput Output => _output;

    /// <summary>Asked by every effect played with the check: the effect sounds only when it returns true (no hook: it sounds).</summary>
    public static Func<bool>? SeSettingCheck { get; set; }

    /// <summary>The music setting, for the game's callers that start or fade music (the manager does not ask it).</summary>
    public static Func<bool>? BgmSettingCheck { get; set; }

    /// <summary>The music setting as the hook reports it (no hook: on).</summary>
    public static bool IsBgmSettingOn => BgmSettingCheck?.Invoke() ?? true;

    public static float MasterVolume { get => _master; set { _master = Clamp01(value); PushGains(); } }
    public static float BgmBaseVolume { get => _bgmBase; set { _bgmBase = Clamp01(value); PushGains(); } }
    public static float SeBaseVolume { get => _seBase; set { _seBase = Clamp01(value); PushGains(); } }

    /// <summary>
    /// The player's own volumes (the desktop's options), on top of the game's base and master volumes:
    /// the game's switches and advert muting keep working underneath them.
    /// </summary>
    public static float PlayerMusicVolume { get => _playerMusic; set { _playerMusic = Clamp01(value); PushGains(); } }
    public static float PlayerEffectsVolume { get => _playerEffects; set { _playerEffects = Clamp01(value); PushGains(); } }
    /// <summary>Silences everything without touching any other volume.</summary>
    public static bool Muted { get => _muted; set { _muted = value; PushGains(); } }

    /// <summary>The path of the current music, or null.</summary>
    public static string? CurrentBgm => _currentMusic?.Path;

    // ---- output and cues ----

    /// <summary>Replaces the output: the old one is stopped, the new one started with the mixer.</summary>
    public static void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, _output)) return;
        _output.Stop();
        Mixer.Clear();
        foreach (var v in Voices) v.MixerId = -1;
        _output = output;
        output.Start(Mixer);
        output.OnMusicChanged(CurrentBgm);
        _notifiedMusic = CurrentBgm;
        if (output.NeedsSamples)
        {
            PrepareInBackground();
            foreach (var v in Voices) if (v.Sounding && !v.Done) Attach(v);
        }
    }

    /// <summary>Reopens the output's device with its present configuration.</summary>
    public static void RestartOutput() => _output.Restart();

    /// <summary>
    /// Registers (or replaces) the code that makes a cue's clip. <paramref name="seconds"/> is its length
    /// when known before it is made, so that outputs without samples still know when a one-shot ends.
    /// </summary>
    public static void RegisterCue(string path, Func<SoundClip> synthesize, float seconds = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(synthesize);
        if (!Cues.ContainsKey(path)) CueOrder.Add(path);
        Cues[path] = new SoundCue(path, synthesize, seconds);
        Warned.Remove(path);
    }

    public static bool HasCue(string path) => Cues.ContainsKey(path);

    public static SoundCue? GetCue(string path) => Cues.TryGetValue(path, out var c) ? c : null;

    /// <summary>The registered paths in registration order.</summary>
    public static IReadOnlyList<string> CuePaths => CueOrder;

    /// <summary>Forgets every registered cue (tests).</summary>
    public static void ClearCues()
    {
        Cues.Clear();
        CueOrder.Clear();
    }

    /// <summary>
    /// Makes every cue not made yet on low-priority background threads: effects first, then music,
    /// each in registration order. Does nothing when the output needs no samples.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (!_output.NeedsSamples) return;
        var queue = new ConcurrentQueue<SoundCue>();
        foreach (var p in CueOrder) if (!Cues[p].IsMusic && Cues[p].TryClaim()) queue.Enqueue(Cues[p]);
        foreach (var p in CueOrder) if (Cues[p].IsMusic && Cues[p].TryClaim()) queue.Enqueue(Cues[p]);
        if (queue.IsEmpty) return;
        int workers = Math.Clamp(Math.Min(Environment.ProcessorCount - 1, queue.Count), 1, 4);
        for (int i = 0; i < workers; i++)
        {
            var t = new Thread(() =>
            {
                while (queue.TryDequeue(out var cue)) cue.Load();
            })
            {
                IsBackground = true,
                Priority = ThreadPriority.BelowNormal,
                Name = "audio-synthesis-" + i,
            };
            t.Start();
        }
    }

    // ---- effects ----

    /// <summary>
    /// Plays an effect at <paramref name="volume"/> (0..1) after <paramref name="delay"/> seconds.
    /// With <paramref name="check"/> it sounds only when <see cref="SeSettingCheck"/> allows it.
    /// </summary>
    public static void PlaySE(string path, float volume = 1f, float delay = 0f, bool loop = false, bool check = true)
    {
        if (check && SeSettingCheck != null && !SeSettingCheck()) return;
        var cue = Find(path);
        if (cue == null) return;
        var v = (SpareVoices.Count > 0 ? SpareVoices.Pop() : new Voice()).Begin(path, cue, music: false, loop, volume, delay, fresh: false);
        Voices.Add(v);
        if (v.Delay <= 0) BeginSounding(v);
    }

    /// <summary>Stops every playing or pending play of that effect.</summary>
    public static void StopSE(string path)
    {
        foreach (var v in Voices) if (!v.Music && !v.Done && v.Path == path) StopVoice(v);
        Prune();
    }

    public static void StopAllSE()
    {
        foreach (var v in Voices) if (!v.Music && !v.Done) StopVoice(v);
        Prune();
    }

    // ---- music ----

    /// <summary>
    /// Makes <paramref name="path"/> the current music. Already playing, it goes on where it is (a fade-out
    /// in progress turns back up); otherwise it starts from its beginning and the previous music stops.
    /// </summary>
    public static void PlayBGM(string path, bool loop = true, float volume = 1f)
    {
        var cue = Find(path);
        if (cue == null) return;
        var v = LiveMusic(path);
        if (v != null)
        {
            v.Volume = Clamp01(volume);
            if (v.Loop != loop) { v.Loop = loop; RestartInMixer(v); }
            if (v.StopAfterFade) StartFade(v, v.Fade, 1f, ResumeFadeSeconds, stopAfter: false);
        }
        else
        {
            v = new Voice().Begin(path, cue, music: true, loop, volume, delay: 0f, fresh: true);
            Voices.Add(v);
            BeginSounding(v);
        }
        foreach (var other in Voices)
            if (other.Music && !other.Done && other != v && !other.StopAfterFade) StopVoice(other);
        _currentMusic = v;
        Prune();
        PushGains();
    }

    /// <summary>Stops all music.</summary>
    public static void StopBGM()
    {
        foreach (var v in Voices) if (v.Music && !v.Done) StopVoice(v);
        Prune();
    }

    /// <summary>Stops that music if it plays.</summary>
    public static void StopBGM(string path)
    {
        foreach (var v in Voices) if (v.Music && !v.Done && v.Path == path) StopVoice(v);
        Prune();
    }

    /// <summary>
    /// Fades <paramref name="path"/> up to full over <paramref name="seconds"/>, making it the current music.
    /// Not playing (or started this frame), it starts looping from silence; playing, it rises from its present level.
    /// </summary>
    public static void FadeInBGM(string path, float seconds)
    {
        var before = LiveMusic(path);
        float from = before == null || before.Fresh ? 0f : before.Fade;
        PlayBGM(path, before?.Loop ?? true, before?.Volume ?? 1f);
        var v = LiveMusic(path);
        if (v == null) return;
        StartFade(v, from, 1f, seconds, stopAfter: false);
        PushGains();
    }

    /// <summary>Fades that music down over <paramref name="seconds"/>, then stops it.</summary>
    public static void FadeOutBGM(string path, float seconds)
    {
        var v = LiveMusic(path);
        if (v == null) return;
        StartFade(v, v.Fade, 0f, seconds, stopAfter: true);
        Prune();
        PushGains();
    }

    // ---- queries ----

    /// <summary>An effect or music of that path is playing or waiting for its delay.</summary>
    public static bool IsPlaying(string path)
    {
        foreach (var v in Voices) if (!v.Done && v.Path == path) return true;
        return false;
    }

    /// <summary>The effective gain of the newest live voice of that path (0 when none).</summary>
    public static float GetLevel(string path)
    {
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (!v.Done && v.Path == path) return v.Sounding ? EffectiveGain(v) : 0f;
        }
        return 0f;
    }

    /// <summary>The fade level (0..1) of that music, or 0 when it does not play.</summary>
    public static float GetBgmFade(string path) => LiveMusic(path)?.Fade ?? 0f;

    // ---- frame ----

    /// <summary>Advances delays and fades by the unscaled frame time; called once per frame.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        float dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0 ? unscaledDeltaTime : 0f;
        bool samples = _output.NeedsSamples;
        for (int i = 0; i < Voices.Count; i++)
        {
            var v = Voices[i];
            if (v.Done) continue;
            if (!v.Sounding)
            {
                v.Delay -= dt;
                if (v.Delay <= 0) BeginSounding(v);
                continue;
            }
            v.Age += dt;
            v.Fresh = false;
            if (v.Fading)
            {
                v.FadeElapsed += dt;
                float t = v.FadeDuration > 0 ? Math.Min(1f, v.FadeElapsed / v.FadeDuration) : 1f;
                v.Fade = v.FadeFrom + (v.FadeTo - v.FadeFrom) * t;
                if (t >= 1f)
                {
                    v.Fade = v.FadeTo;
                    v.Fading = false;
                    if (v.StopAfterFade) { StopVoice(v); continue; }
                }
            }
            if (samples)
            {
                if (v.MixerId < 0)
                {
                    if (!v.Music && !v.Loop && v.Age > LateEffectLimit) v.Done = true;
                    else Attach(v);
                }
                else if (!Mixer.IsPlaying(v.MixerId)) v.Done = true;
            }
            else if (!v.Loop && v.Age >= v.Cue.KnownSeconds) v.Done = true;
        }
        Prune();
        PushGains();
        _output.Update();
    }

    /// <summary>Stops everything and restores the defaults: volumes 1, no hooks, no music. The output and the cues stay.</summary>
    public static void Reset()
    {
        Mixer.Clear();
        Voices.Clear();
        SpareVoices.Clear();
        for (int i = 0; i < SpareVoicesAtStart; i++) SpareVoices.Push(new Voice());
        _currentMusic = null;
        _master = _bgmBase = _seBase = 1f;
        _playerMusic = _playerEffects = 1f;
        _muted = false;
        SeSettingCheck = null;
        BgmSettingCheck = null;
        Warned.Clear();
        NotifyMusic();
    }

    // ---- internals ----

    private static SoundCue? Find(string path)
    {
        if (path != null && Cues.TryGetValue(path, out var cue)) return cue;
        if (Warned.Add(path ?? "")) Log.Warn($"audio: no cue \"{path}\"");
        return null;
    }

    private static Voice? LiveMusic(string path)
    {
        for (int i = Voices.Count - 1; i >= 0; i--)
        {
            var v = Voices[i];
            if (v.Music && !v.Done && v.Path == path) return v;
        }
        return null;
    }

    private static void BeginSounding(Voice v)
    {
        v.Sounding = true;
        v.Age = 0;
        v.Fresh = true;
        if (!v.Music)
        {
            _output.OnEffectPlayed(v.Path);
            // Effects go to the mixer at once; music waits for the update so that a fade asked in
            // the same frame begins from silence.
            if (_output.NeedsSamples) Attach(v);
        }
    }

    private static void Attach(Voice v)
    {
        var clip = v.Cue.TryGetClip();
        if (clip == null)
        {
            if (v.Cue.IsReady) v.Done = true; // its making failed
            else v.Cue.Prepare();
            return;
        }
        v.MixerId = Mixer.Start(clip, EffectiveGain(v), v.Loop, v.Music);
        if (v.MixerId == 0) v.Done = true;
    }

    private static void RestartInMixer(Voice v)
    {
        if (v.MixerId <= 0) return;
        Mixer.Stop(v.MixerId);
        v.MixerId = -1;
        v.Fresh = true;
    }

    private static void StopVoice(Voice v)
    {
        if (v.MixerId > 0) Mixer.Stop(v.MixerId);
        v.Done = true;
    }

    private static void StartFade(Voice v, float from, float to, float seconds, bool stopAfter)
    {
        v.StopAfterFade = stopAfter;
        if (!(seconds > 0))
        {
            v.Fade = to;
            v.Fading = false;
            if (stopAfter) StopVoice(v);
            return;
        }
        v.Fading = true;
        v.FadeFrom = from;
        v.FadeTo = to;
        v.FadeDuration = seconds;
        v.FadeElapsed = 0;
        v.Fade = from;
    }

    private static float EffectiveGain(Voice v) =>
        _muted ? 0f : v.Volume * v.Fade * (v.Music ? _bgmBase * _playerMusic : _seBase * _playerEffects) * _master;

    private static void Prune()
    {
        int kept = 0;
        for (int i = 0; i < Voices.Count; i++)
        {
            var v = Voices[i];
            if (!v.Done) Voices[kept++] = v;
            else if (!v.Music) SpareVoices.Push(v);
        }
        Voices.RemoveRange(kept, Voices.Count - kept);
        if (_currentMusic != null && _currentMusic.Done) _currentMusic = null;
        NotifyMusic();
    }

    private static void NotifyMusic()
    {
        var now = CurrentBgm;
        if (now == _notifiedMusic) return;
        _notifiedMusic = now;
        _output.OnMusicChanged(now);
    }

    private static void PushGains()
    {
        if (!_output.NeedsSamples) return;
        GainScratch.Clear();
        foreach (var v in Voices)
        {
            if (v.Done || v.MixerId <= 0) continue;
            var g = EffectiveGain(v);
            GainScratch[v.MixerId] = GainScratch.TryGetValue(v.MixerId, out var had) ? Math.Max(had, g) : g;
        }
        foreach (var kv in GainScratch) Mixer.SetGain(kv.Key, kv.Value);
    }

    private static float Clamp01(float x) => float.IsFinite(x) ? Math.Clamp(x, 0f, 1f) : 0f;
}
