namespace TanukiIsland.Engine.Render;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// The vector drawing surface that art definitions paint on: paths, fills with gradients,
/// strokes and text. Coordinates are reference pixels of the sprite cell, y down.
/// The desktop implements it over a 2D vector library; tests may record the calls.
/// </summary>
public interface IVectorCanvas
{
    void Save();
    void Restore();
    void Translate(float dx, float dy);
    void Scale(float sx, float sy);
    /// <summary>Rotates by degrees, clockwise on screen.</summary>
    void Rotate(float degrees);

    void BeginPath();
    void MoveTo(float x, float y);
    void LineTo(float x, float y);
    void QuadTo(float cx, float cy, float x, float y);
    void CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y);
    void ClosePath();
    void AddCircle(float cx, float cy, float r);
    void AddEllipse(float cx, float cy, float rx, float ry);
    void AddRect(float x, float y, float w, float h);
    void AddRoundRect(float x, float y, float w, float h, float r);

    /// <summary>Fills the current path with a solid colour.</summary>
    void Fill(Color color);
    /// <summary>Fills the current path with a linear gradient from (x0,y0) to (x1,y1).</summary>
    void FillLinear(float x0, float y0, float x1, float y1, Color c0, Color c1);
    /// <summary>Fills the current path with a radial gradient.</summary>
    void FillRadial(float cx, float cy, float r, Color inner, Color outer);
    /// <summary>Strokes the current path with round joins and caps.</summary>
    void Stroke(Color color, float width);
    /// <summary>Intersects the clip with the current path.</summary>
    void Clip();

    /// <summary>Draws text with its baseline at y. Font 0 is the body font, 1 the display font.</summary>
    void DrawText(string text, float x, float y, float size, Color color, TextAlign align = TextAlign.Left, int font = 1, float outline = 0, Color outlineColor = default);
}
