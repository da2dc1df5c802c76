using System.Numerics;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// Where the 1080 × 1920 reference canvas sits in the window: the largest 9:16 rectangle that fits,
/// centred, with bars on the other sides. Window coordinates are the window system's (logical)
/// pixels; <see cref="RenderScale"/> is the framebuffer's pixels per logical pixel (2 on a Retina screen).
/// </summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale, float RenderScale, int WindowWidth, int WindowHeight)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Letterbox Fit(int windowWidth, int windowHeight, float renderScale = 1f)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = Math.Min(windowWidth / ReferenceWidth, windowHeight / ReferenceHeight);
        float ox = MathF.Floor((windowWidth - ReferenceWidth * scale) / 2f);
        float oy = MathF.Floor((windowHeight - ReferenceHeight * scale) / 2f);
        return new Letterbox(ox, oy, scale, renderScale > 0 ? renderScale : 1f, windowWidth, windowHeight);
    }

    /// <summary>Device (framebuffer) pixels per reference pixel: the resolution art and text are made at.</summary>
    public float DeviceScale => Scale * RenderScale;
    public float ViewWidth => ReferenceWidth * Scale;
    public float ViewHeight => ReferenceHeight * Scale;

    public Vector2 ToWindow(Vector2 reference) => new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);
    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}
