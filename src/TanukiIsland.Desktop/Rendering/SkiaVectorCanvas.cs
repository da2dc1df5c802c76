/*
 * Collects path segments in one builder and paints, strokes or clips with them on whichever Skia
 * canvas is current. Drawing calls go through a cached snapshot of the path, which an edit to the
 * path discards and the next draw rebuilds. The path outlives a draw, so a shape can be filled and
 * then stroked, until BeginPath or Retarget clears it. One paint object is shared by the drawing
 * methods, so each sets the properties it depends on rather than trusting what the last one left.
 */
using SkiaSharp;
using TanukiIsland.Desktop.Text;
using TanukiIsland.Engine;
using Color = TanukiIsland.Engine.Core.Color;

namespace TanukiIsland.Desktop.Rendering;

/// <summary>
/// The art definitions' vector canvas over a Skia canvas: one current path, anti-aliased fills (solid,
/// linear and radial gradients), strokes with round joins and caps, path clips and text in the game's
/// Japanese faces. One instance per thread.
/// </summary>
public sealed class SkiaVectorCanvas : IVectorCanvas, IDisposable
{
    private readonly SKPaint _paint = new() { IsAntialias = true };
    private readonly SKPathBuilder _builder = new();
    private SKPath? _snapshot;
    private bool _empty = true;
    private readonly FontSet? _fonts;
    private SKCanvas _canvas;

    public SkiaVectorCanvas(SKCanvas canvas, FontSet? fonts)
    {
        _canvas = canvas;
        _fonts = fonts;
    }

    /// <summary>Points the canvas at another Skia canvas (the next sprite's cell).</summary>
    public void Retarget(SKCanvas canvas)
    {
        // The previous canvas is not disposed here, since it belongs to the caller; transform and
        // clip live in the canvas, so only the path has to be cleared.
        _canvas = canvas;
        BeginPath();
    }

    /// <summary>
    /// Channels run from 0 to 1 and are clamped after rounding: 0.5 gives 128, and 1.2 gives 306,
    /// held to 255.
    /// </summary>
    public static SKColor ToSk(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Path points are stored untransformed and the matrix applies at draw time, so a Translate
    /// between two LineTo calls moves the whole path, not just the later points.
    /// </summary>
    public void Save() => _canvas.Save();
    public void Restore() => _canvas.Restore();
    public void Translate(float dx, float dy) => _canvas.Translate(dx, dy);
    public void Scale(float sx, float sy) => _canvas.Scale(sx, sy);
    public void Rotate(float degrees) => _canvas.RotateDegrees(degrees);

    public void BeginPath()
    {
        _builder.Reset();
        _empty = true;
        Changed();
    }

    /// <summary>
    /// Must follow every edit of the builder, or Current would keep returning the old outline.
    /// </summary>
    private void Changed()
    {
        _snapshot?.Dispose();
        _snapshot = null;
    }

    /// <summary>The current path as drawn (made once per change).</summary>
    private SKPath Current() => _snapshot ??= _builder.Snapshot();

    public void MoveTo(float x, float y) { _builder.MoveTo(x, y); _empty = false; Changed(); }

    public void LineTo(float x, float y)
    {
        // On an empty path the first point only sets the start: LineTo(10, 10) then LineTo(20, 10)
        // gives one segment.
        if (_empty) _builder.MoveTo(x, y); else _builder.LineTo(x, y);
        _empty = false; Changed();
    }

    public void QuadTo(float cx, float cy, float x, float y)
    {
        // With no start point, the curve begins at its own first control point.
        if (_empty) _builder.MoveTo(cx, cy);
        _builder.QuadTo(cx, cy, x, y);
        _empty = false; Changed();
    }

    public void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        if (_empty) _builder.MoveTo(c1x, c1y);
        _builder.CubicTo(c1x, c1y, c2x, c2y, x, y);
        _empty = false; Changed();
    }

    public void ClosePath() { _builder.Close(); Changed(); }

    public void AddCircle(float cx, float cy, float r)
    {
        // A circle without size leaves the path, and whether it counts as empty, as it was.
        if (r <= 0) return;
        _builder.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        _empty = false; Changed();
    }

    public void AddEllipse(float cx, float cy, float rx, float ry)
    {
        if (rx <= 0 || ry <= 0) return;
        _builder.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        _empty = false; Changed();
    }

    public void AddRect(float x, float y, float w, float h)
    {
        _builder.AddRect(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
        _empty = false; Changed();
    }

    public void AddRoundRect(float x, float y, float w, float h, float r)
    {
        // The radius is held to half the shorter side: 40 by 10 with r = 8 gives 5, fully rounded
        // ends.
        r = Math.Max(0, Math.Min(r, Math.Min(w, h) / 2));
        _builder.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        _empty = false; Changed();
    }

    public void Fill(Color color)
    {
        _paint.Shader = null;
        _paint.Style = SKPaintStyle.Fill;
        _paint.Color = ToSk(color);
        _canvas.DrawPath(Current(), _paint);
    }

    public void FillLinear(float x0, float y0, float x1, float y1, Color c0, Color c1)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), new[] { ToSk(c0), ToSk(c1) }, SKShaderTileMode.Clamp);
        FillWith(shader);
    }

    public void FillRadial(float cx, float cy, float r, Color inner, Color outer)
    {
        // The radius is kept above zero; with r = 0 practically everything gets the outer colour.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(0.001f, r), new[] { ToSk(inner), ToSk(outer) }, SKShaderTileMode.Clamp);
        FillWith(shader);
    }

    private void FillWith(SKShader shader)
    {
        _paint.Style = SKPaintStyle.Fill;
        // The paint's alpha also scales a shader, so a translucent colour left by an earlier fill
        // would fade the gradient.
        _paint.Color = SKColors.White;
        _paint.Shader = shader;
        _canvas.DrawPath(Current(), _paint);
        // Detached here because the caller disposes the shader on return.
        _paint.Shader = null;
    }

    public void Stroke(Color color, float width)
    {
        // Skia draws width 0 as a hairline, so it is stopped here.
        if (width <= 0) return;
        _paint.Shader = null;
        _paint.Style = SKPaintStyle.Stroke;
        _paint.StrokeWidth = width;
        _paint.StrokeJoin = SKStrokeJoin.Round;
        _paint.StrokeCap = SKStrokeCap.Round;
        _paint.Color = ToSk(color);
        _canvas.DrawPath(Current(), _paint);
    }

    /// <summary>
    /// Clips only narrow; wrap this in Save and Restore to widen again.
    /// </summary>
    public void Clip() => _canvas.ClipPath(Current(), SKClipOperation.Intersect, antialias: true);

    public void DrawText(string text, float x, float y, float size, Color color, TextAlign align = TextAlign.Left, int font = 1, float outline = 0, Color outlineColor = default)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        // Disposed on return, so CreateFont has to hand over a font this method may own.
        using var skFont = _fonts?.CreateFont(font, size) ?? new SKFont(SKTypeface.Default, size);
        var skAlign = align switch { TextAlign.Center => SKTextAlign.Center, TextAlign.Right => SKTextAlign.Right, _ => SKTextAlign.Left };
        _paint.Shader = null;
        if (outline > 0 && outlineColor.A > 0)
        {
            _paint.Style = SKPaintStyle.StrokeAndFill;
            // The stroke is centred on the glyph's edge: outline 3 strokes 6 wide, 3 of it
            // outside, and the fill drawn next covers the inner half.
            _paint.StrokeWidth = outline * 2;
            _paint.StrokeJoin = SKStrokeJoin.Round;
            _paint.Color = ToSk(outlineColor);
            _canvas.DrawText(text, x, y, skAlign, skFont, _paint);
        }
        _paint.Style = SKPaintStyle.Fill;
        _paint.Color = ToSk(color);
        _canvas.DrawText(text, x, y, skAlign, skFont, _paint);
    }

    public void Dispose()
    {
        _paint.Dispose();
        _snapshot?.Dispose();
        _builder.Dispose();
    }
}
