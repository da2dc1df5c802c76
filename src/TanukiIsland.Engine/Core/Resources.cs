namespace TanukiIsland.Engine.Core;

/// <summary>
/// Resources by path: object templates ("Prefab/Main/…"), text assets ("Settings/Animal"),
/// sprite atlases and every sprite the game defines. The game registers them at start-up.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Prefab> _prefabs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<string?>> _texts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SpriteAtlas> _atlases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private static readonly List<Sprite> _spriteList = new();

    public static void Reset()
    {
        _prefabs.Clear(); _texts.Clear(); _atlases.Clear(); _sprites.Clear(); _spriteList.Clear();
    }

    public static Prefab RegisterPrefab(string path, Func<SceneObject> build) => _prefabs[path] = new Prefab(path, build);
    public static Prefab? LoadPrefab(string path) => _prefabs.TryGetValue(path, out var p) ? p : null;

    public static void RegisterText(string path, Func<string?> load) => _texts[path] = load;
    /// <summary>The text asset at the path, or null when there is none.</summary>
    public static string? LoadText(string path) => _texts.TryGetValue(path, out var f) ? f() : null;

    /// <summary>Adds a sprite definition (once per name) and returns its sprite.</summary>
    public static Sprite AddSprite(SpriteDef def, string? atlas = null)
    {
        if (!_sprites.TryGetValue(def.Name, out var s))
        {
            s = new Sprite(def);
            _sprites[def.Name] = s;
            _spriteList.Add(s);
        }
        if (atlas != null) GetAtlas(atlas).Add(s);
        return s;
    }

    public static Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public static IReadOnlyList<Sprite> AllSprites => _spriteList;
    /// <summary>Every sprite sheet registered so far.</summary>
    public static IReadOnlyCollection<SpriteAtlas> Atlases => _atlases.Values;

    public static SpriteAtlas GetAtlas(string name)
    {
        if (!_atlases.TryGetValue(name, out var a)) _atlases[name] = a = new SpriteAtlas(name);
        return a;
    }
}
