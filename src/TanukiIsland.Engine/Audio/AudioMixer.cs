namespace TanukiIsland.Engine.Audio;

/// <summary>
/// The software mixer: sums the playing voices into interleaved stereo float frames, with a cap
/// on simultaneous effects and a peak limiter on the sum, so that a burst of effects never clips.
/// Voices are started, re-gained and stopped from the main thread; <see cref="Mix"/> is called by
/// the output, usually on the device's own thread. Every member is safe to call from any thread.
/// Gain changes are ramped over a few milliseconds, and stops fade out just as briefly, so that
/// neither clicks.
/// </summary>
public sealed class AudioMixer
{
    public const int OutputChannels = 2;

    /// <summary>Frames over which a gain change or a stop is ramped (about 6 ms).</summary>
    public const int RampFrames = 256;

    private sealed class Voice
    {
        public int Id;
        public SoundClip Clip = null!;
        public int Position;
        public bool Loop;
        public bool Music;
        public float Gain;
        public float Target;
        public bool Stopping;
        public long Serial;
    }

    private readonly object _sync = new();
    private readonly List<Voice> _voices = new(SpareAtStart);
    // Voices that ended, kept for the next sounds so that starting one allocates nothing; as many as a
    // busy moment sounds at once are there from the start.
    private readonly Stack<Voice> _spare = new(SpareAtStart);
    private const int SpareAtStart = 32;
    private int _nextId = 1;
    private long _serial;
    private float _limiterGain = 1f;
    private readonly float _releaseCoeff;

    public AudioMixer(int sampleRate = SoundClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        _releaseCoeff = 1f - MathF.Exp(-1f / (0.12f * sampleRate));
        DedupeFrames = sampleRate * 35 / 1000;
        for (int i = 0; i < SpareAtStart; i++) _spare.Push(new Voice());
    }

    public int SampleRate { get; }

    /// <summary>At most this many effects sound at once; a new one takes the place of the oldest one-shot.</summary>
    public int MaxEffects { get; set; } = 12;

    /// <summary>
    /// A second start of the same effect clip within this many frames of the first joins the first
    /// (at the louder of the two gains) instead of doubling it.
    /// </summary>
    public int DedupeFrames { get; set; }

    /// <summary>Peak level the limiter holds the sum to.</summary>
    public float LimiterThreshold { get; set; } = 0.89f;

    /// <summary>The limiter's present gain (1 when the sum is below the threshold).</summary>
    public float LimiterGain { get { lock (_sync) return _limiterGain; } }

    /// <summary>Frames mixed since the mixer was made.</summary>
    public long MixedFrames { get; private set; }

    public int ActiveVoices { get { lock (_sync) return _voices.Count; } }

    public int ActiveEffects
    {
        get
        {
            lock (_sync)
            {
                int n = 0;
                foreach (var v in _voices) if (!v.Music && !v.Stopping) n++;
                return n;
            }
        }
    }

    /// <summary>Starts a voice and returns its id (0 when the effect cap refused it).</summary>
    public int Start(SoundClip clip, float gain, bool loop, bool music)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.SampleRate != SampleRate)
            throw new ArgumentException($"clip is {clip.SampleRate} Hz, the mixer runs at {SampleRate} Hz", nameof(clip));
        gain = Math.Max(0f, gain);
        lock (_sync)
        {
            if (!music)
            {
                foreach (var v in _voices)
                {
                    if (!v.Music && !v.Stopping && v.Clip == clip && v.Loop == loop && v.Position < DedupeFrames)
                    {
                        v.Target = Math.Max(v.Target, gain);
                        return v.Id;
                    }
                }
                if (!MakeRoomForEffect()) return 0;
            }
            var voice = _spare.Count > 0 ? _spare.Pop() : new Voice { Clip = clip };
            voice.Id = _nextId++;
            voice.Clip = clip;
            voice.Position = 0;
            voice.Loop = loop;
            voice.Music = music;
            // Samples start at their own first value: a clip begins at silence, so no ramp is needed
            // and a short attack is not softened.
            voice.Gain = gain;
            voice.Target = gain;
            voice.Stopping = false;
            voice.Serial = _serial++;
            if (_nextId == int.MaxValue) _nextId = 1;
            _voices.Add(voice);
            return voice.Id;
        }
    }

    private bool MakeRoomForEffect()
    {
        int count = 0;
        Voice? oldestOneShot = null;
        foreach (var v in _voices)
        {
            if (v.Music || v.Stopping) continue;
            count++;
            if (!v.Loop && (oldestOneShot == null || v.Serial < oldestOneShot.Serial)) oldestOneShot = v;
        }
        if (count < MaxEffects) return true;
        if (oldestOneShot == null) return false;
        oldestOneShot.Stopping = true;
        oldestOneShot.Target = 0;
        return true;
    }

    public void SetGain(int id, float gain)
    {
        gain = Math.Max(0f, gain);
        lock (_sync)
        {
            foreach (var v in _voices) if (v.Id == id && !v.Stopping) v.Target = gain;
        }
    }

    /// <summary>Stops a voice with a short fade.</summary>
    public void Stop(int id)
    {
        lock (_sync)
        {
            foreach (var v in _voices) if (v.Id == id) { v.Stopping = true; v.Target = 0; }
        }
    }

    /// <summary>Stops every voice with a short fade.</summary>
    public void StopAll()
    {
        lock (_sync)
        {
            foreach (var v in _voices) { v.Stopping = true; v.Target = 0; }
        }
    }

    /// <summary>Drops every voice at once and resets the limiter.</summary>
    public void Clear()
    {
        lock (_sync)
        {
            foreach (var v in _voices) _spare.Push(v);
            _voices.Clear();
            _limiterGain = 1f;
        }
    }

    /// <summary>The voice is still sounding (a one-shot that reached its end, or a finished stop, is not).</summary>
    public bool IsPlaying(int id)
    {
        lock (_sync)
        {
            foreach (var v in _voices) if (v.Id == id) return !v.Stopping;
            return false;
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the next frames of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / OutputChannels;
        if (frames == 0) return;
        lock (_sync)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                if (MixVoice(_voices[i], output, frames)) continue;
                _spare.Push(_voices[i]);
                _voices.RemoveAt(i);
            }
            Limit(output, frames);
            MixedFrames += frames;
        }
    }

    private const float ToFloat = 1f / SoundClip.Scale;

    /// <summary>Adds one voice into the buffer; false when the voice is finished.</summary>
    private static bool MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip;
        int clipFrames = clip.Frames;
        if (clipFrames == 0) return false;
        short[] src = clip.Pcm;
        bool stereo = clip.Channels == 2;
        float g = v.Gain, target = v.Target;
        float step = (target - g) / RampFrames;
        int pos = v.Position;

        if (g == 0 && target == 0)
        {
            // Silent (muted music, or a stop that has faded out): only the position moves on.
            if (v.Stopping) return false;
            long next = (long)pos + frames;
            if (next >= clipFrames)
            {
                if (!v.Loop) return false;
                next %= clipFrames;
            }
            v.Position = (int)next;
            return true;
        }

        for (int f = 0; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (!v.Loop) { v.Position = pos; v.Gain = g; return false; }
                pos = 0;
            }
            if (g != target)
            {
                g += step;
                if ((step > 0 && g >= target) || (step < 0 && g <= target)) g = target;
            }
            float l, r;
            if (stereo) { l = src[pos * 2] * ToFloat; r = src[pos * 2 + 1] * ToFloat; }
            else { l = r = src[pos] * ToFloat; }
            output[f * 2] += l * g;
            output[f * 2 + 1] += r * g;
            pos++;
            if (v.Stopping && g == 0) { v.Position = pos; v.Gain = 0; return false; }
        }
        if (pos >= clipFrames && !v.Loop) return false;
        if (pos >= clipFrames) pos = 0;
        v.Position = pos;
        v.Gain = g;
        return true;
    }

    /// <summary>Instant-attack peak limiter with a smooth release, then a hard guard at full scale.</summary>
    private void Limit(Span<float> output, int frames)
    {
        float threshold = LimiterThreshold;
        float g = _limiterGain;
        float release = _releaseCoeff;
        for (int f = 0; f < frames; f++)
        {
            float l = output[f * 2], r = output[f * 2 + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (g < 1f) { g += (1f - g) * release; if (g > 0.99999f) g = 1f; }
            if (peak * g > threshold) g = threshold / peak;
            l *= g; r *= g;
            output[f * 2] = Math.Clamp(l, -1f, 1f);
            output[f * 2 + 1] = Math.Clamp(r, -1f, 1f);
        }
        _limiterGain = g;
    }
}
