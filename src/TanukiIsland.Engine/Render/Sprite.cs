using System.Numerics;

namespace TanukiIsland.Engine.Render;

/// <summary>
/// A picture drawn by our own code: a name, a native size in reference pixels, a pivot and
/// (for panels and buttons) nine-slice borders. The draw callback paints it into a
/// <see cref="IVectorCanvas"/> whose origin is the cell's top-left corner, y down, in
/// reference pixels; the baker scales the canvas to the resolution it bakes at.
/// </summary>
public sealed class SpriteDef
{
    public SpriteDef(string name, int width, int height, Action<IVectorCanvas> draw, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name; Width = width; Height = height; Draw = draw; Pivot = pivot ?? new Vector2(0.5f, 0.5f); Border = border;
    }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Action<IVectorCanvas> Draw { get; }
    /// <summary>Pivot in 0..1 of the sprite, (0,0) = top-left, (0.5,0.5) = centre, (0.5,1) = bottom centre.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice borders in reference pixels: left, top, right, bottom. Zero = not sliced.</summary>
    public Vector4 Border { get; }
}

/// <summary>A baked sprite: where its picture lives on an atlas page.</summary>
public sealed class Sprite
{
    public Sprite(SpriteDef def) { Def = def; }
    public SpriteDef Def { get; }
    public string Name => Def.Name;
    public float Width => Def.Width;
    public float Height => Def.Height;
    public Vector2 Pivot => Def.Pivot;
    public Vector4 Border => Def.Border;
    /// <summary>Atlas page index, −1 while not baked (headless runs never bake).</summary>
    public int Page { get; set; } = -1;
    /// <summary>Texture coordinates of the cell on its page, 0..1: left, top, right, bottom.</summary>
    public Vector4 Uv { get; set; }
    public override string ToString() => Name;
}

/// <summary>A named set of sprites (an atlas in the scene's sense: "item sprites", "chara sprites").</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    public SpriteAtlas(string name) { Name = name; }
    public string Name { get; }
    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public IEnumerable<Sprite> Sprites => _sprites.Values;
    public int Count => _sprites.Count;
}

/// <summary>Bakes sprite definitions into atlas pages (the desktop does it with a vector library; headless runs skip it).</summary>
public interface ISpriteBaker
{
    /// <summary>Bakes every sprite at <paramref name="scale"/> device pixels per reference pixel, setting each sprite's page and UVs.</summary>
    void Bake(IReadOnlyList<Sprite> sprites, float scale);
}
