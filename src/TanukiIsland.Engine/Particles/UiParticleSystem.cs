/*
 * Puts a ParticleSimulation on a UI canvas: the component decides when it starts, steps and stops,
 * and draws its particles as screen quads. OnEnable only notes that a start is wanted; the next
 * LateUpdate carries it out and then steps the simulation, and Draw reads the resulting particles.
 * Play, Stop, Pause and Clear go through ParticleTree, so they can act on descendants too, while
 * Emit acts on this system alone.
 */
using System.Numerics;

namespace TanukiIsland.Engine.Particles;

/// <summary>
/// Particles on a UI canvas, drawn in the element's place in the hierarchy. Distances are canvas
/// pixels (y up); otherwise it behaves as <see cref="ParticleSystem"/>, and play and stop with children
/// reach both kinds.
/// </summary>
public sealed class UiParticleSystem : Graphic, IParticleHost
{
    private readonly ParticleSimulation _sim;
    private bool _playOnEnablePending;
    private int _seed;

    public UiParticleSystem()
    {
        _seed = Serial;
        // Settings is built by its initializer before this body runs, so component and simulation
        // share one object and later changes reach both.
        _sim = new ParticleSimulation(Settings, _seed);
        RaycastTarget = false;
    }

    public ParticleSettings Settings { get; } = new();
    /// <summary>
    /// Restarts the random sequence only; living particles and the emission clock are untouched.
    /// </summary>
    public int Seed { get => _seed; set { _seed = value; _sim.Reseed(value); } }
    public bool IsPlaying => _sim.Playing;
    public bool IsPaused => _sim.Paused;
    public bool IsEmitting => _sim.Emitting;
    public int ParticleCount => _sim.Count;
    public ReadOnlySpan<Particle> Particles => _sim.Particles;

    public bool IsAlive(bool withChildren = true) => withChildren ? ParticleTree.AnyAlive(Owner) : _sim.Alive;
    public void Play(bool withChildren = true) => ParticleTree.ForEach(Owner, withChildren, static h => { h.ClearPlayOnEnable(); h.Simulation.Play(); });

    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (clear) ParticleTree.ForEach(Owner, withChildren, static h => { h.ClearPlayOnEnable(); h.Simulation.Stop(true); });
        else ParticleTree.ForEach(Owner, withChildren, static h => { h.ClearPlayOnEnable(); h.Simulation.Stop(false); });
    }

    public void Pause(bool withChildren = true) => ParticleTree.ForEach(Owner, withChildren, static h => h.Simulation.Pause());
    public void Clear(bool withChildren = true) => ParticleTree.ForEach(Owner, withChildren, static h => h.Simulation.Clear());
    public void Emit(int count) => _sim.Emit(count, EmitMatrix);

    ParticleSimulation IParticleHost.Simulation => _sim;
    void IParticleHost.ClearPlayOnEnable() => _playOnEnablePending = false;
    public Matrix3x2 EmitMatrix => Settings.Space == ParticleSpace.World ? Transform.LocalToWorld() : Matrix3x2.Identity;

    protected internal override void OnEnable() => _playOnEnablePending = true;

    protected internal override void OnDisable()
    {
        _playOnEnablePending = false;
        // Clears as well, so nothing is left to step or draw when the component is enabled again.
        _sim.Stop(true);
    }

    protected internal override void LateUpdate()
    {
        // Starting here rather than in OnEnable leaves time to change the settings, or to call
        // Play or Stop, after enabling.
        if (_playOnEnablePending)
        {
            _playOnEnablePending = false;
            if (Settings.PlayOnEnable) _sim.Play();
        }
        // A stopped system is still stepped while it has living particles, or they would freeze.
        if (!_sim.Playing && _sim.Count == 0) return;
        _sim.Step(Settings.UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime, EmitMatrix);
    }

    public override void Draw(DrawContext ctx)
    {
        var particles = _sim.Particles;
        if (particles.Length == 0) return;
        // World particles were transformed when emitted; applying the matrix again would move them
        // twice.
        var space = Settings.Space == ParticleSpace.Local ? Transform.LocalToWorld() : Matrix3x2.Identity;
        var sprite = Settings.Sprite;
        var page = sprite?.Page ?? -1;
        var uv = sprite?.Uv ?? default;
        var tint = Color;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            _sim.Look(p, out var color, out var size);
            color *= tint;
            // Fades each particle with its group, before the test that skips the nearly invisible.
            color.A *= ctx.GroupAlpha;
            if (color.A <= 0.001f || size <= 0) continue;
            var h = _sim.HalfExtent(size);
            // Row-vector order: the quad turns about its own centre, then moves to the particle's
            // position, then into the system's space.
            var m = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * space;
            // Canvas y points up, so the top corners take +h.Y before the conversion to screen
            // coordinates.
            var tl = DrawContext.CanvasToScreen(Vector2.Transform(new(-h.X, h.Y), m));
            var tr = DrawContext.CanvasToScreen(Vector2.Transform(new(h.X, h.Y), m));
            var br = DrawContext.CanvasToScreen(Vector2.Transform(new(h.X, -h.Y), m));
            var bl = DrawContext.CanvasToScreen(Vector2.Transform(new(-h.X, -h.Y), m));
            ctx.List.AddQuad(page, tl, tr, br, bl, uv, color);
        }
    }
}
