using System.Numerics;

namespace TanukiIsland.Engine.Particles;

/// <summary>A value drawn uniformly between two ends each time it is used (equal ends: a constant).</summary>
public readonly struct ParticleRange
{
    public ParticleRange(float min, float max) { Min = min; Max = max; }
    public float Min { get; }
    public float Max { get; }
    public static implicit operator ParticleRange(float value) => new(value, value);
    internal float Pick(Random rng) => Min + (Max - Min) * rng.NextSingle();
    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}

/// <summary>A colour drawn between two colours each time it is used.</summary>
public readonly struct ParticleColorRange
{
    public ParticleColorRange(Color a, Color b) { A = a; B = b; }
    public Color A { get; }
    public Color B { get; }
    public static implicit operator ParticleColorRange(Color value) => new(value, value);
    internal Color Pick(Random rng) => Color.Lerp(A, B, rng.NextSingle());
}

/// <summary>A number of particles emitted at a time of the cycle, repeated <see cref="Cycles"/> times <see cref="Interval"/> apart.</summary>
public readonly struct ParticleBurst
{
    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        Time = time; Count = count; Cycles = cycles; Interval = interval;
    }
    public float Time { get; }
    public int Count { get; }
    public int Cycles { get; }
    public float Interval { get; }
}

/// <summary>A value over a particle's life (0 at birth, 1 at death), straight lines between keys.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times, _values;

    public ParticleCurve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => k.time).ToArray();
        _values = sorted.Select(k => k.value).ToArray();
    }

    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float f = span > 0 ? (t - _times[i - 1]) / span : 1f;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * f;
    }
}

/// <summary>A colour over a particle's life, straight lines between keys.</summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    public ParticleGradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        _times = sorted.Select(k => k.time).ToArray();
        _colors = sorted.Select(k => k.color).ToArray();
    }

    public static ParticleGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>The colour kept, its alpha going from 1 to 0.</summary>
    public static ParticleGradient FadeOut(Color color) => Between(color.WithAlpha(1), color.WithAlpha(0));

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        float f = span > 0 ? (t - _times[i - 1]) / span : 1f;
        return Color.Lerp(_colors[i - 1], _colors[i], f);
    }
}

public enum ParticleShape
{
    /// <summary>From the system's origin.</summary>
    Point,
    /// <summary>From anywhere in a disc of <see cref="ParticleSettings.ShapeRadius"/>.</summary>
    Circle,
    /// <summary>From anywhere in a rectangle of <see cref="ParticleSettings.ShapeSize"/> centred on the origin.</summary>
    Box,
}

public enum ParticleSpace
{
    /// <summary>Particles live in the system's own space and move with it.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World,
}

/// <summary>
/// How a particle system emits and shows its particles. Distances are in the units of the system's
/// space: world units for world systems, canvas pixels for UI systems. Changes apply to particles
/// emitted from then on (the over-life values also to living ones).
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Cycles repeat until stopped; otherwise emission ends after one cycle.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Plays when the component becomes enabled in an active object (unless played or stopped by hand first).</summary>
    public bool PlayOnEnable { get; set; } = true;
    /// <summary>Seconds between play and the first emission.</summary>
    public float StartDelay { get; set; }

    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    /// <summary>Degrees, counter-clockwise.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public ParticleRange AngularVelocity { get; set; } = 0f;
    public ParticleColorRange StartColor { get; set; } = Color.White;
    /// <summary>Acceleration in units per second², for example (0, −9.8).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Simulates on real time, also while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }
    public ParticleSpace Space { get; set; } = ParticleSpace.Local;
    /// <summary>Particles beyond this many are not emitted.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    public float ShapeRadius { get; set; } = 1f;
    public Vector2 ShapeSize { get; set; } = Vector2.One;
    /// <summary>The direction particles leave in, turned at random by up to half of <see cref="SpreadAngle"/> each way.</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;
    /// <summary>Degrees; 360 sends particles all around.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Multiplies the start colour over the particle's life.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }
    /// <summary>Multiplies the start size over the particle's life.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>The picture of a particle (none: a plain square). The size is its height; the width follows the sprite's shape.</summary>
    public Sprite? Sprite { get; set; }
}
