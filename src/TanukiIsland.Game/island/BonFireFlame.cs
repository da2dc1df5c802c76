using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Island;

/// <summary>
/// A bonfire's living flame: the flame frames shown in turn, and a warm glow that slowly breathes.
/// It runs on real time, so the fire keeps burning under the paused menu.
/// </summary>
public sealed class BonFireFlame : Component
{
    public SpriteRenderer? flame;
    public SpriteRenderer? glow;
    public Sprite?[] frames = Array.Empty<Sprite?>();
    /// <summary>Seconds each flame frame shows.</summary>
    public float frameSeconds = 0.11f;
    /// <summary>Seconds of one breath of the glow.</summary>
    public float glowPeriod = 1.9f;

    private float _frameTime, _glowTime;
    private int _frame;
    // Its own random source: the flame must not move the game's draws.
    private readonly Random _flicker = new(7);

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (frames.Length > 0 && flame != null)
        {
            _frameTime += dt;
            if (_frameTime >= frameSeconds)
            {
                _frameTime %= frameSeconds;
                // Mostly in order, now and then a frame skipped, so the loop does not look mechanical.
                _frame = (_frame + (_flicker.Next(6) == 0 ? 2 : 1)) % frames.Length;
                flame.Sprite = frames[_frame];
            }
        }
        if (glow != null)
        {
            _glowTime = (_glowTime + dt) % glowPeriod;
            float s = MathF.Sin(_glowTime / glowPeriod * MathF.Tau);
            glow.Color = Color.White.WithAlpha(0.8f + 0.2f * s);
            float k = 1f + 0.06f * s;
            glow.Transform.LocalScale = new Vector3(k, k, 1);
        }
    }
}
