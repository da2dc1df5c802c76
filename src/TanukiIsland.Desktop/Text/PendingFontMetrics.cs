using TanukiIsland.Engine;

namespace TanukiIsland.Desktop.Text;

/// <summary>
/// Font metrics that are still loading: the engine can be made and the game booted with these while
/// the fonts load alongside; the first question waits for them (text is only measured when drawn).
/// </summary>
public sealed class PendingFontMetrics : IFontMetrics
{
    private readonly Task<SkiaFontMetrics> _loading;
    private SkiaFontMetrics? _metrics;

    public PendingFontMetrics(Task<SkiaFontMetrics> loading) { _loading = loading; }

#pragma warning disable RS0030 // a text is measured now; the load started with the process and has usually ended
    public SkiaFontMetrics Metrics => _metrics ??= _loading.GetAwaiter().GetResult();
#pragma warning restore RS0030

    public float Advance(int font, float size, char c) => Metrics.Advance(font, size, c);
    public float Ascent(int font, float size) => Metrics.Ascent(font, size);
    public float LineHeight(int font, float size) => Metrics.LineHeight(font, size);
}
