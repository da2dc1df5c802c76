/*
 * Tests particle systems through whole scene ticks: when particles are emitted and die, how
 * playing and stopping spread to children, and what gets drawn. Make builds a system that emits
 * nothing until told to, and Run advances the scene by equal steps, so the expected counts follow
 * from simple arithmetic. Drawing tests call Draw on a fresh list and read the quad's corners, in
 * canvas pixels. The last test counts allocated bytes over a steady run.
 */
using System.Numerics;
using TanukiIsland.Engine;
using Xunit;

namespace TanukiIsland.Tests.Engine;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, which matters here because
/// Time.TimeScale is static.
/// </summary>
[Collection("Engine")]
public class ParticleTests
{
    // An eighth of a second is exact in binary, so counts and ages below compare exactly.
    private const float Dt = 0.125f;

    private static Scene NewScene() => TestScenes.Fresh();

    private static void Run(Scene s, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) s.Tick(dt);
    }

    /// <summary>
    /// Automatic play and the emission rate are switched off before set runs, so a test sees only
    /// the emission it asks for and can still override both. The fixed seed makes runs repeatable.
    /// </summary>
    private static ParticleSystem Make(Scene s, Action<ParticleSettings> set, Transform? parent = null, string name = "fx")
    {
        var ps = s.Create(name, parent).AddComponent<ParticleSystem>();
        ps.Settings.PlayOnEnable = false;
        ps.Settings.RateOverTime = 0;
        ps.Seed = 7;
        set(ps.Settings);
        return ps;
    }

    [Fact]
    public void EmitsAtItsRateAndParticlesDieAtTheirLifetime()
    {
        var scene = NewScene();
        // A rate of 8 gives one particle per frame of 0.125 s, and a lifetime of 1 s lasts eight
        // frames, so the count levels off at 8.
        var ps = Make(scene, s => { s.RateOverTime = 8; s.StartLifetime = 1f; s.Duration = 0.75f; });
        ps.Play();
        Run(scene, 4);
        Assert.Equal(4, ps.ParticleCount);
        Run(scene, 4);
        Assert.Equal(8, ps.ParticleCount);
        Run(scene, 12);   // across two cycle ends: rate times lifetime, no more
        Assert.Equal(8, ps.ParticleCount);
        // The comparison is strict: a particle is gone once its age reaches its lifetime.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));

        ps.Stop();
        Assert.False(ps.IsEmitting);
        // After the stop one particle dies per frame, oldest first, so seven frames leave the
        // newest, and the system stays alive until that one goes.
        Run(scene, 7);
        Assert.Equal(1, ps.ParticleCount);
        Assert.True(ps.IsAlive());
        Run(scene, 1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void EmittedParticlesLiveExactlyTheirLifetime()
    {
        var scene = NewScene();
        var ps = Make(scene, s => s.StartLifetime = 0.5f);
        // Emit works on a system that isn't playing, and its particles still age with the scene.
        ps.Emit(5);
        Run(scene, 3);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(0.375f, ps.Particles[0].Age);
        Run(scene, 1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void BurstsFireAtTheirTimesInEveryCycle()
    {
        var scene = NewScene();
        var ps = Make(scene, s =>
        {
            s.Duration = 1f;
            // Nothing dies within the 1.5 s of the test, so the counts are running totals.
            s.StartLifetime = 10f;
            s.Bursts.Add(new ParticleBurst(0f, 3));
            // Fires 2 particles at 0.5 s and again at 0.75 s of each cycle.
            s.Bursts.Add(new ParticleBurst(0.5f, 2, cycles: 2, interval: 0.25f));
        });
        ps.Play();
        var counts = new List<int>();
        // Ticks last 0.125 s and every second one is sampled, giving one count per quarter second.
        for (int i = 0; i < 12; i++) { scene.Tick(0.25f / 2); if (i % 2 == 1) counts.Add(ps.ParticleCount); }
        // at 0.25, 0.5, 0.75, 1 (next cycle), 1.25, 1.5
        Assert.Equal(new[] { 3, 5, 7, 10, 10, 12 }, counts);
    }

    [Fact]
    public void OneShotStopsEmittingAfterItsDurationAndStopsPlayingWhenItsLastParticleDies()
    {
        var scene = NewScene();
        // Half a second at 8 a second makes four particles, the last of them at 0.5 s.
        var ps = Make(scene, s => { s.Looping = false; s.Duration = 0.5f; s.RateOverTime = 8; s.StartLifetime = 1f; });
        ps.Play();
        Run(scene, 4);
        Assert.Equal(4, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        // Playing outlasts emitting: it ends only when the last particle has died.
        Assert.True(ps.IsPlaying);
        Run(scene, 4);
        // At 1 s the first particle, emitted at 0.125 s, is 0.875 s old, so all four remain.
        Assert.Equal(4, ps.ParticleCount);
        Run(scene, 8);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void StartDelayHoldsTheFirstEmission()
    {
        var scene = NewScene();
        // The burst's time counts from the end of the delay, so it fires on the second tick, at
        // 0.25 s.
        var ps = Make(scene, s => { s.StartDelay = 0.25f; s.Bursts.Add(new ParticleBurst(0, 2)); });
        ps.Play();
        Run(scene, 1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        Run(scene, 1);
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void MaxParticlesCapsEveryWayOfEmitting()
    {
        var scene = NewScene();
        var ps = Make(scene, s => { s.MaxParticles = 5; s.RateOverTime = 100; s.Bursts.Add(new ParticleBurst(0, 20)); });
        // The cap cuts a request short: ten are asked for and five are made.
        ps.Emit(10);
        Assert.Equal(5, ps.ParticleCount);
        ps.Play();
        // In half a second the rate alone would add 50 and the burst 20, yet the count stays at
        // the cap.
        Run(scene, 4);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void PlayAndStopReachChildSystemsWhenAsked()
    {
        var scene = NewScene();
        var root = Make(scene, s => s.RateOverTime = 8, name: "root");
        var child = Make(scene, s => s.RateOverTime = 8, root.Transform, "child");
        var grandchild = Make(scene, s => s.RateOverTime = 8, child.Transform, "grandchild");

        root.Play(withChildren: false);
        Assert.True(root.IsPlaying);
        Assert.False(child.IsPlaying || grandchild.IsPlaying);

        // Without an argument Play includes descendants at any depth, and it does so although the
        // root is already playing.
        root.Play();
        Run(scene, 2);
        Assert.True(child.IsEmitting && grandchild.IsEmitting);

        root.Stop(withChildren: false);
        Assert.False(root.IsEmitting);
        Assert.True(child.IsEmitting && grandchild.IsEmitting);

        root.Stop(withChildren: true);
        Assert.False(child.IsEmitting || grandchild.IsEmitting);
        // Stopping ends emission but keeps the two particles from the two frames; only clear
        // removes them at once.
        Assert.Equal(2, grandchild.ParticleCount);
        Assert.True(root.IsAlive(withChildren: true));
        Assert.True(child.IsAlive(withChildren: false));

        root.Stop(withChildren: true, clear: true);
        Assert.Equal(0, root.ParticleCount + child.ParticleCount + grandchild.ParticleCount);
        Assert.False(root.IsAlive(withChildren: true));
    }

    [Fact]
    public void PlayOnEnableStartsItselfAndDeactivatingClears()
    {
        var scene = NewScene();
        // Created without Make, so the default of playing on enable is what gets tested.
        var ps = scene.Create("auto").AddComponent<ParticleSystem>();
        ps.Settings.RateOverTime = 8;
        Run(scene, 2);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);

        // Deactivating takes effect at once, with no tick in between.
        ps.Owner.SetActive(false);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        var held = Make(scene, s => s.RateOverTime = 8);
        // Turned on after creation, yet still in time, because the automatic start waits for the
        // first frame.
        held.Settings.PlayOnEnable = true;
        held.Stop();   // a stop by hand before the first frame wins
        Run(scene, 2);
        Assert.False(held.IsPlaying);
    }

    [Fact]
    public void UnscaledSystemRunsWhileTimeScaleIsZeroAndScaledOneHolds()
    {
        var scene = NewScene();
        var scaled = Make(scene, s => s.RateOverTime = 8, name: "scaled");
        var real = Make(scene, s => { s.RateOverTime = 8; s.UseUnscaledTime = true; }, name: "real");
        scaled.Play();
        real.Play();
        // One particle made by hand gives the scaled system something whose age can be seen to
        // stand still.
        scaled.Emit(1);
        Time.TimeScale = 0;
        Run(scene, 4);
        // Unscaled time still moves 0.125 s per tick, so four ticks at 8 a second give four
        // particles.
        Assert.Equal(4, real.ParticleCount);
        Assert.Equal(1, scaled.ParticleCount);
        Assert.Equal(0f, scaled.Particles[0].Age);
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesWithinTheirRanges()
    {
        var scene = NewScene();
        // One shared setup, so the three systems differ only in their seeds.
        void Set(ParticleSettings s)
        {
            s.StartSpeed = new ParticleRange(2, 4);
            s.StartLifetime = new ParticleRange(0.5f, 1.5f);
            s.StartSize = new ParticleRange(0.1f, 0.3f);
            s.StartColor = new ParticleColorRange(Color.Black, Color.White);
            s.Direction = new Vector2(1, 0);
            s.SpreadAngle = 90;
            s.Shape = ParticleShape.Circle;
            s.ShapeRadius = 0.5f;
        }
        var a = Make(scene, Set); var b = Make(scene, Set); var c = Make(scene, Set);
        // Replaces the seed from Make, and has to come before Emit, which draws the random values.
        a.Seed = 42; b.Seed = 42; c.Seed = 43;
        a.Emit(20); b.Emit(20); c.Emit(20);

        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray(), c.Particles.ToArray());
        foreach (var p in a.Particles)
        {
            var speed = p.Velocity.Length();
            // The small margins here and below allow for float rounding in the length and the
            // angle.
            Assert.InRange(speed, 2f - 1e-4f, 4f + 1e-4f);
            // SpreadAngle is the full width of the fan: 90 degrees around +X means 45 to either
            // side.
            Assert.InRange(MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180 / MathF.PI, -45.01f, 45.01f);
            Assert.InRange(p.Lifetime, 0.5f, 1.5f);
            Assert.InRange(p.Size, 0.1f, 0.3f);
            Assert.InRange(p.Position.Length(), 0f, 0.5f + 1e-5f);
            // Between black and white, equal channels show that one random factor mixes the whole
            // colour rather than one per channel.
            Assert.Equal(p.StartColor.R, p.StartColor.G);
        }
    }

    [Fact]
    public void DrawnQuadFollowsGravityColourAndSizeOverLife()
    {
        var scene = NewScene();
        var ps = Make(scene, s =>
        {
            // With no starting speed, only gravity moves the particle.
            s.StartSpeed = 0f;
            s.StartLifetime = 2f;
            s.StartSize = 1f;
            s.Gravity = new Vector2(0, -2);
            s.ColorOverLifetime = ParticleGradient.FadeOut(Color.White);
            s.SizeOverLifetime = ParticleCurve.Linear(1f, 0.5f);
        });
        ps.Transform.Position = new Vector3(1, 2, 0);
        ps.Emit(1);
        Run(scene, 8, 0.125f);   // one second: half the life

        var list = new DrawList();
        ps.Draw(new DrawContext(list, scene.Camera, new ApproximateFontMetrics()));
        Assert.Equal(1, list.Count);
        var q = list.Items[0];
        // The alpha fades from 1 to 0 over the life, so half-way it is 0.5; the last argument is
        // the number of decimals compared.
        Assert.Equal(0.5f, q.Color.A, 4);
        // fallen ½·g·t² = 1 unit from y 2; 0.75 units wide at 100 pixels a unit
        var centre = (q.P0 + q.P2) / 2;
        // (540, 960) is the middle of the canvas, and world x = 1 lies 100 pixels to its right.
        Assert.Equal(540 + 100f, centre.X, 2);
        // Canvas y runs downward, so world y = 1 is drawn at 860. The fall has to be integrated
        // accurately: updating speed first and then position over eight steps would give 2 *
        // 0.125² * 36 = 1.125 units and miss this value.
        Assert.Equal(960 - 100f * 1f, centre.Y, 2);
        Assert.Equal(75f, q.P1.X - q.P0.X, 2);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 3f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void LocalParticlesMoveWithTheSystemAndWorldOnesStayBehind(ParticleSpace space, float drawnX)
    {
        var scene = NewScene();
        var ps = Make(scene, s => { s.Space = space; s.StartSpeed = 0f; });
        ps.Emit(1);
        // Moved after emitting and without a tick, so only the drawing can carry the move: local
        // space lands at x = 840, world space stays at 540.
        ps.Transform.Position = new Vector3(3, 0, 0);
        var list = new DrawList();
        ps.Draw(new DrawContext(list, scene.Camera, new ApproximateFontMetrics()));
        var centre = (list.Items[0].P0 + list.Items[0].P2) / 2;
        Assert.Equal(540 + 100f * drawnX, centre.X, 2);
    }

    [Fact]
    public void UiSystemDrawsInCanvasPixelsUnderItsGroupAlpha()
    {
        var scene = NewScene();
        var canvas = scene.Create("canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var fxObj = scene.Create("fx", canvas.Transform, ui: true);
        var fx = fxObj.AddComponent<UiParticleSystem>();
        fx.Settings.PlayOnEnable = false;
        fx.Settings.StartSpeed = 0f;
        // UI sizes are canvas pixels already: 40 is drawn 40 wide, without the factor of 100 used
        // for world units.
        fx.Settings.StartSize = 40f;
        fx.Emit(1);

        var list = new DrawList();
        // The group's alpha multiplies the particle's own, so an opaque particle is drawn at 0.5.
        var ctx = new DrawContext(list, scene.Camera, new ApproximateFontMetrics()) { GroupAlpha = 0.5f };
        fx.Draw(ctx);
        var q = list.Items[0];
        Assert.Equal(0.5f, q.Color.A);
        Assert.Equal(new Vector2(540, 960), (q.P0 + q.P2) / 2);
        Assert.Equal(40f, q.P1.X - q.P0.X, 3);
    }

    [Fact]
    public void SteadyPlayAllocatesNothingPerFrame()
    {
        var scene = NewScene();
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 3; i++)
            systems.Add(Make(scene, s =>
            {
                // Rate, bursts, gravity, curves and short cycles are combined so the measured
                // frames go through all of these paths.
                s.RateOverTime = 120;
                s.StartLifetime = new ParticleRange(0.5f, 1f);
                s.Gravity = new Vector2(0, -9.8f);
                s.Duration = 0.7f;
                s.Bursts.Add(new ParticleBurst(0.2f, 10, cycles: 3, interval: 0.1f));
                s.ColorOverLifetime = ParticleGradient.FadeOut(Color.White);
                s.SizeOverLifetime = ParticleCurve.Linear(1, 0);
            }, name: "fx" + i));
        foreach (var s in systems) s.Play();
        var list = new DrawList();
        var ctx = new DrawContext(list, scene.Camera, new ApproximateFontMetrics());
        void Frame()
        {
            scene.Tick(1 / 60f);
            // The list is cleared and used again, since a new one per frame would itself count as
            // garbage.
            list.Clear();
            foreach (var s in systems) s.Draw(ctx);
        }
        // Two seconds of warm-up outlast the longest lifetime of 1 s and two cycles of 0.7 s, so
        // buffers have reached their working size before counting starts.
        for (int f = 0; f < 120; f++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty run passing: 120 a second with lifetimes of at least 0.5 s keeps
        // about 60 alive even without the bursts.
        Assert.True(systems[0].ParticleCount > 50);
    }
}
