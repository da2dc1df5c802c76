/*
 * Lets a sprite's drawing code run without producing pixels. Shape calls go through P, which
 * counts path operations and checks their numbers; fills and strokes go through Paint, which reads
 * that count. A fault never throws but adds a message, so one run gathers them all, and the caller
 * inspects Depth, Paints and Faults afterwards. The totals are not reset, so each sprite needs a
 * new canvas.
 */
using TanukiIsland.Engine;

namespace TanukiIsland.Tests.Art;

/// <summary>
/// A canvas that records faults as a sprite paints: non-finite numbers, paints and clips of empty
/// paths, bad strokes, scales and rotations, empty texts, and unbalanced saves.
/// </summary>
internal sealed class CheckingCanvas : IVectorCanvas
{
    /// <summary>
    /// Depth must be back at 0 when drawing ends. PathOps counts operations since the last
    /// BeginPath.
    /// </summary>
    public int Depth, Paints, PathOps;
    public readonly List<string> Faults = new();

    private void Finite(params float[] v) { if (v.Any(f => !float.IsFinite(f))) Faults.Add("non-finite coordinate"); }
    private void P(params float[] v) { PathOps++; Finite(v); }
    /// <summary>
    /// The path is kept after painting, so one path may be filled and then stroked.
    /// </summary>
    private void Paint(string what) { Paints++; if (PathOps == 0) Faults.Add(what + " of an empty path"); }

    public void Save() => Depth++;
    /// <summary>
    /// Depth stays negative after a stray restore, so a later Save can bring it back to 0, but the
    /// fault remains recorded.
    /// </summary>
    public void Restore() { if (--Depth < 0) Faults.Add("restore without save"); }
    public void Translate(float dx, float dy) => Finite(dx, dy);
    /// <summary>
    /// Negative factors pass, since they only mirror.
    /// </summary>
    public void Scale(float sx, float sy) { if (sx == 0 || sy == 0 || !float.IsFinite(sx * sy)) Faults.Add("bad scale"); }
    public void Rotate(float degrees) { if (!float.IsFinite(degrees)) Faults.Add("bad rotation"); }
    public void BeginPath() => PathOps = 0;
    public void MoveTo(float x, float y) => P(x, y);
    public void LineTo(float x, float y) => P(x, y);
    public void QuadTo(float cx, float cy, float x, float y) => P(cx, cy, x, y);
    public void CubicTo(float a, float b, float c, float d, float x, float y) => P(a, b, c, d, x, y);
    /// <summary>
    /// Not counted as an operation: BeginPath followed by ClosePath is still an empty path.
    /// </summary>
    public void ClosePath() { }
    public void AddCircle(float cx, float cy, float r) => P(cx, cy, r);
    public void AddEllipse(float cx, float cy, float rx, float ry) => P(cx, cy, rx, ry);
    public void AddRect(float x, float y, float w, float h) => P(x, y, w, h);
    public void AddRoundRect(float x, float y, float w, float h, float r) => P(x, y, w, h, r);
    public void Fill(Color color) => Paint("fill");
    public void FillLinear(float x0, float y0, float x1, float y1, Color c0, Color c1) { Finite(x0, y0, x1, y1); Paint("gradient"); }
    public void FillRadial(float cx, float cy, float r, Color inner, Color outer) { Finite(cx, cy, r); Paint("radial"); }
    public void Stroke(Color color, float width) { if (width <= 0) Faults.Add("stroke width " + width); Paint("stroke"); }
    public void Clip() { if (PathOps == 0) Faults.Add("clip to an empty path"); }
    public void DrawText(string text, float x, float y, float size, Color color, TextAlign align = TextAlign.Left, int font = 1, float outline = 0, Color outlineColor = default)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) Faults.Add("empty text");
        Paints++;
    }
}
