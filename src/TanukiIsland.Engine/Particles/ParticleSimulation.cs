/*
 * Runs one particle system: a clock works out how many particles are due, and a compact array
 * holds the living ones. The owning component calls Play, then Step from its LateUpdate with the
 * time passed and its emit matrix. Step ages the living particles and drops the expired before
 * EmitRate and FireBursts add new ones through EmitOne. A particle due partway through a step
 * starts out already aged, so births are spread over the step instead of bunched at its end. Look
 * and HalfExtent turn a stored particle into what is drawn, and ParticleTree carries a call on one
 * object to the simulations below it.
 */
using System.Numerics;

namespace TanukiIsland.Engine.Particles;

/// <summary>One living particle, in the system's space (see <see cref="ParticleSettings.Space"/>).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
    /// <summary>
    /// A lifetime of zero or less counts as the end of life, which also avoids dividing by zero.
    /// Age 1 of lifetime 4 gives 0.25.
    /// </summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>What the world and UI particle components share: the emission clock and the particles in a fixed array.</summary>
internal sealed class ParticleSimulation
{
    private readonly ParticleSettings _s;
    /// <summary>
    /// Its length is the particle limit. Slots 0 to _count - 1 hold the living particles without
    /// gaps; whatever lies beyond is stale.
    /// </summary>
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    /// <summary>
    /// How many repeats of each burst have fired in this cycle, by index into the settings' Bursts.
    /// </summary>
    private int[] _burstsFired = Array.Empty<int>();
    private Random _rng;
    /// <summary>
    /// _cycleOver marks a one-shot system that has finished emitting; _playing stays true until its
    /// last particle has died.
    /// </summary>
    private bool _playing, _paused, _cycleOver;
    private float _time, _delayLeft;
    /// <summary>
    /// The fraction of a particle still owed by the rate, kept between steps so that low rates emit
    /// at all: 10 per second owes only 0.16 in a step of 0.016 s.
    /// </summary>
    private double _carry;

    internal ParticleSimulation(ParticleSettings settings, int seed)
    {
        _s = settings;
        _rng = new Random(seed);
    }

    internal void Reseed(int seed) => _rng = new Random(seed);

    internal int Count => _count;
    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    internal bool Playing => _playing;
    internal bool Paused => _paused;
    internal bool Emitting => _playing && !_paused && !_cycleOver && _delayLeft <= 0;
    internal bool Alive => _count > 0 || (_playing && !_cycleOver);
    internal float CycleTime => _time;

    internal void Play()
    {
        _paused = false;
        // On a system already playing, Play only lifts the pause; the clock and the fired bursts
        // stay as they are.
        if (_playing) return;
        _playing = true;
        _cycleOver = false;
        _time = 0;
        _delayLeft = _s.StartDelay;
        _carry = 0;
        Prepare();
        // Prepare keeps an array that already has the right length, old counts included, so they
        // are zeroed here.
        Array.Clear(_burstsFired);
    }

    internal void Stop(bool clear)
    {
        _playing = false;
        _paused = false;
        if (clear) _count = 0;
    }

    internal void Pause() => _paused = true;
    internal void Clear() => _count = 0;

    /// <summary>Fits the arrays to the settings (only when those changed, never in steady play).</summary>
    private void Prepare()
    {
        int max = Math.Max(0, _s.MaxParticles);
        if (_particles.Length != max)
        {
            var next = new Particle[max];
            // A lowered limit keeps the particles at the front of the array and drops the rest.
            _count = Math.Min(_count, max);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
        if (_burstsFired.Length != _s.Bursts.Count) _burstsFired = new int[_s.Bursts.Count];
    }

    internal void Emit(int n, in Matrix3x2 world)
    {
        // The particle array is still empty if the system has never played.
        Prepare();
        for (int i = 0; i < n; i++) EmitOne(world, 0);
    }

    internal void Step(float dt, in Matrix3x2 world)
    {
        if (_paused || dt < 0) return;
        // Runs before emission, because new particles are already aged to the end of this step and
        // would otherwise move twice. It also runs when stopped, so that living particles play
        // out.
        Age(dt);
        if (!_playing) return;
        if (_cycleOver)
        {
            if (_count == 0) _playing = false;
            return;
        }
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            // Only the time past the delay goes to emission: 0.01 s of delay left and a step of
            // 0.016 s leave 0.006 s.
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (_burstsFired.Length != _s.Bursts.Count || _particles.Length != Math.Max(0, _s.MaxParticles)) Prepare();

        float duration = Math.Max(_s.Duration, 0.01f);
        float left = dt;
        // One pass per cycle end crossed, at most 64 in a step. With duration 1, _time 0.9 and a
        // step of 0.25, the first pass emits for 0.1 s and wraps, and the second spends the
        // remaining 0.15 s.
        for (int guard = 0; guard < 64; guard++)
        {
            float toEnd = duration - _time;
            if (left < toEnd)
            {
                EmitRate(left, 0, world);
                _time += left;
                FireBursts(world, 0);
                return;
            }
            left -= toEnd;
            EmitRate(toEnd, left, world);
            _time = duration;
            FireBursts(world, left);
            if (!_s.Looping)
            {
                _cycleOver = true;
                return;
            }
            _time = 0;
            Array.Clear(_burstsFired);
            // Bursts at time 0 go out with the wrap, aged by the time left, even when the step
            // ends exactly here.
            FireBursts(world, left);
            if (left <= 0) return;
        }
    }

    private void Age(float dt)
    {
        var g = _s.Gravity;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            // Expired particles are passed over and the survivors slide down to w, which closes
            // the gaps and keeps their order.
            if (p.Age >= p.Lifetime) continue;
            Move(ref p, dt, g);
            if (w != i) _particles[w] = p;
            w++;
        }
        _count = w;
    }

    private static void Move(ref Particle p, float dt, Vector2 g)
    {
        // Exact for a constant acceleration, whatever the frame time.
        p.Position += p.Velocity * dt + 0.5f * dt * dt * g;
        // Must follow the position, whose formula needs the velocity from the start of the step.
        p.Velocity += g * dt;
        p.Rotation += p.AngularVelocity * dt;
    }

    /// <summary>Emits the particles due over <paramref name="span"/> seconds, each aged by the time since it was due.</summary>
    private void EmitRate(float span, float after, in Matrix3x2 world)
    {
        float rate = _s.RateOverTime;
        if (rate <= 0 || span <= 0) return;
        _carry += rate * (double)span;
        // The small addition lets a sum such as 2.9999999 count as 3; the Max below then keeps the
        // carry from going negative.
        int n = (int)Math.Floor(_carry + 1e-6);
        if (n <= 0) return;
        _carry = Math.Max(0, _carry - n);
        for (int k = 0; k < n; k++)
        {
            // With rate 10, span 0.25 and no earlier carry, 2.5 are owed: two are emitted, aged
            // 0.15 and 0.05 s, and 0.5 is carried. The time after the span is added to each age.
            float age = (float)((n - 1 - k + _carry) / rate) + after;
            EmitOne(world, Math.Clamp(age, 0, span + after));
        }
    }

    private void FireBursts(in Matrix3x2 world, float after)
    {
        var bursts = _s.Bursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            // A loop, since one step can pass several repeats: time 0.5, interval 0.1 and 3 cycles
            // fall due at 0.5, 0.6 and 0.7.
            while (_burstsFired[b] < cycles && burst.Time + _burstsFired[b] * burst.Interval <= _time)
            {
                float age = _time - (burst.Time + _burstsFired[b] * burst.Interval) + after;
                _burstsFired[b]++;
                for (int i = 0; i < burst.Count; i++) EmitOne(world, age);
            }
        }
    }

    private void EmitOne(in Matrix3x2 world, float age)
    {
        // When the array is full the new particle is dropped; a living one is not replaced.
        if (_count >= _particles.Length) return;
        var s = _s;
        var rng = _rng;
        Vector2 pos = default;
        switch (s.Shape)
        {
            case ParticleShape.Circle:
            {
                // The square root spreads particles evenly over the area. Half the radius encloses
                // a quarter of the disc, and a draw of 0.25 gives exactly half the radius.
                float r = s.ShapeRadius * MathF.Sqrt(rng.NextSingle());
                float a = rng.NextSingle() * MathF.Tau;
                pos = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                break;
            }
            case ParticleShape.Box:
                pos = new Vector2((rng.NextSingle() - 0.5f) * s.ShapeSize.X, (rng.NextSingle() - 0.5f) * s.ShapeSize.Y);
                break;
        }
        // A zero direction cannot be normalised, so it falls back to up.
        var dir = s.Direction.LengthSquared() > 0 ? Vector2.Normalize(s.Direction) : Vector2.UnitY;
        float turn = (rng.NextSingle() - 0.5f) * s.SpreadAngle * MathF.PI / 180f;
        if (turn != 0)
        {
            float c = MathF.Cos(turn), sn = MathF.Sin(turn);
            dir = new Vector2(dir.X * c - dir.Y * sn, dir.X * sn + dir.Y * c);
        }
        var vel = dir * s.StartSpeed.Pick(rng);
        if (s.Space == ParticleSpace.World)
        {
            pos = Vector2.Transform(pos, world);
            // TransformNormal leaves out the translation, which would otherwise add the system's
            // position to the velocity.
            vel = Vector2.TransformNormal(vel, world);
        }
        var p = new Particle
        {
            Position = pos,
            Velocity = vel,
            Lifetime = Math.Max(1e-4f, s.StartLifetime.Pick(rng)),
            Size = s.StartSize.Pick(rng),
            Rotation = s.StartRotation.Pick(rng),
            AngularVelocity = s.AngularVelocity.Pick(rng),
            StartColor = s.StartColor.Pick(rng),
        };
        if (age > 0)
        {
            // Born and expired within the same step, so it is not stored.
            if (age >= p.Lifetime) return;
            p.Age = age;
            Move(ref p, age, s.Gravity);
        }
        _particles[_count++] = p;
    }

    /// <summary>The colour and size of a particle now.</summary>
    internal void Look(in Particle p, out Color color, out float size)
    {
        float t = p.NormalizedAge;
        color = _s.ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(t) : p.StartColor;
        size = _s.SizeOverLifetime is { } c ? p.Size * c.Evaluate(t) : p.Size;
    }

    /// <summary>Half width and half height of a particle of <paramref name="size"/>.</summary>
    internal Vector2 HalfExtent(float size)
    {
        var sp = _s.Sprite;
        // A 64 by 32 sprite has aspect 2, so size 10 gives half extents of 10 and 5.
        float aspect = sp != null && sp.Height > 0 ? sp.Width / sp.Height : 1f;
        return new Vector2(size * aspect * 0.5f, size * 0.5f);
    }
}

/// <summary>A component that holds a particle simulation (world or UI), so that play and stop can reach children.</summary>
internal interface IParticleHost
{
    ParticleSimulation Simulation { get; }
    SceneObject Owner { get; }
    /// <summary>
    /// Cancels the automatic start still waiting from OnEnable, so that a Play or Stop by hand
    /// wins.
    /// </summary>
    void ClearPlayOnEnable();
    Matrix3x2 EmitMatrix { get; }
}

internal static class ParticleTree
{
    /// <summary>Calls <paramref name="act"/> on every particle host of <paramref name="o"/> and, if asked, of its descendants.</summary>
    internal static void ForEach(SceneObject o, bool withChildren, Action<IParticleHost> act)
    {
        // Disabled hosts are reached as well; only destroyed ones are passed over.
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IParticleHost h && !comps[i].IsDestroyed) act(h);
        if (!withChildren) return;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) ForEach(children[i].Owner, true, act);
    }

    internal static bool AnyAlive(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IParticleHost h && !comps[i].IsDestroyed && h.Simulation.Alive) return true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) if (AnyAlive(children[i].Owner)) return true;
        return false;
    }
}
