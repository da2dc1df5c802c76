using System.Numerics;

namespace TanukiIsland.Engine.Particles;

/// <summary>
/// Particles in the world, drawn as sprite quads at the system's depth. The simulation advances in the
/// late-frame call on scaled time (or real time, see <see cref="ParticleSettings.UseUnscaledTime"/>).
/// Particles live in a fixed array of <see cref="ParticleSettings.MaxParticles"/>, so steady play
/// allocates nothing. Randomness comes from a seeded generator (see <see cref="Seed"/>).
/// Deactivating the object stops the system and clears its particles.
/// </summary>
public sealed class ParticleSystem : WorldRenderer, IParticleHost
{
    private readonly ParticleSimulation _sim;
    private bool _playOnEnablePending;
    private int _seed;

    public ParticleSystem()
    {
        _seed = Serial;
        _sim = new ParticleSimulation(Settings, _seed);
    }

    public ParticleSettings Settings { get; } = new();

    /// <summary>The seed of the random generator; setting it starts the generator again from that seed.</summary>
    public int Seed { get => _seed; set { _seed = value; _sim.Reseed(value); } }

    /// <summary>Played and not stopped (a finished one-shot system stops playing once its last particle dies).</summary>
    public bool IsPlaying => _sim.Playing;
    public bool IsPaused => _sim.Paused;
    /// <summary>Playing, past the start delay and within its emission cycle.</summary>
    public bool IsEmitting => _sim.Emitting;
    public int ParticleCount => _sim.Count;
    /// <summary>The living particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _sim.Particles;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _sim.CycleTime;

    /// <summary>Still emitting or with living particles (with <paramref name="withChildren"/>: this or any system below it).</summary>
    public bool IsAlive(bool withChildren = true) => withChildren ? ParticleTree.AnyAlive(Owner) : _sim.Alive;

    public void Play(bool withChildren = true) => ParticleTree.ForEach(Owner, withChildren, static h => { h.ClearPlayOnEnable(); h.Simulation.Play(); });

    /// <summary>Stops emitting; living particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (clear) ParticleTree.ForEach(Owner, withChildren, static h => { h.ClearPlayOnEnable(); h.Simulation.Stop(true); });
        else ParticleTree.ForEach(Owner, withChildren, static h => { h.ClearPlayOnEnable(); h.Simulation.Stop(false); });
    }

    /// <summary>Freezes emission and particles until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true) => ParticleTree.ForEach(Owner, withChildren, static h => h.Simulation.Pause());

    public void Clear(bool withChildren = true) => ParticleTree.ForEach(Owner, withChildren, static h => h.Simulation.Clear());

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count) => _sim.Emit(count, EmitMatrix);

    ParticleSimulation IParticleHost.Simulation => _sim;
    void IParticleHost.ClearPlayOnEnable() => _playOnEnablePending = false;
    public Matrix3x2 EmitMatrix => Settings.Space == ParticleSpace.World ? Transform.LocalToWorld() : Matrix3x2.Identity;

    protected internal override void OnEnable() => _playOnEnablePending = true;

    protected internal override void OnDisable()
    {
        _playOnEnablePending = false;
        _sim.Stop(true);
    }

    protected internal override void LateUpdate()
    {
        if (_playOnEnablePending)
        {
            _playOnEnablePending = false;
            if (Settings.PlayOnEnable) _sim.Play();
        }
        if (!_sim.Playing && _sim.Count == 0) return;
        _sim.Step(Settings.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime, EmitMatrix);
    }

    public override void Draw(DrawContext ctx)
    {
        var particles = _sim.Particles;
        if (particles.Length == 0) return;
        var space = Settings.Space == ParticleSpace.Local ? Transform.LocalToWorld() : Matrix3x2.Identity;
        var sprite = Settings.Sprite;
        var tint = Color;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            _sim.Look(p, out var color, out var size);
            color *= tint;
            if (color.A <= 0 || size <= 0) continue;
            var half = _sim.HalfExtent(size);
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * space;
            ctx.WorldQuad(sprite, m, -half.X, -half.Y, half.X, half.Y, color);
        }
    }
}
