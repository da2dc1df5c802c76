using System.Numerics;

namespace TanukiIsland.Engine.Skeletons;

/// <summary>
/// The shared, read-only description of a skeleton: bones (parents first), slots in setup draw
/// order, skins, events and named animations. Made with <see cref="SkeletonBuilder"/>; posed
/// instances are <see cref="Skeleton"/>s. Units are world units (1 = 100 reference pixels), angles
/// degrees counter-clockwise, y up.
/// </summary>
public sealed class SkeletonData
{
    internal readonly List<BoneData> _bones = new();
    internal readonly List<SlotData> _slots = new();
    internal readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SkeletonClip> _animations = new(StringComparer.Ordinal);

    internal SkeletonData(string name)
    {
        Name = name;
        DefaultSkin = new Skin(Skin.DefaultName);
        _skins[DefaultSkin.Name] = DefaultSkin;
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;
    /// <summary>The "default" skin: attachments every skin falls back to.</summary>
    public Skin DefaultSkin { get; }
    public IReadOnlyDictionary<string, Skin> Skins => _skins;
    public IReadOnlyDictionary<string, EventData> Events => _events;
    public IReadOnlyDictionary<string, SkeletonClip> Animations => _animations;

    /// <summary>Finds the sprites that region attachments name. Defaults to the resources' sprites.</summary>
    public Func<string, Sprite?> SpriteLookup { get; set; } = Resources.GetSprite;

    public BoneData? FindBone(string name) { foreach (var b in _bones) if (b.Name == name) return b; return null; }
    public SlotData? FindSlot(string name) { foreach (var s in _slots) if (s.Name == name) return s; return null; }
    public Skin? FindSkin(string name) => _skins.TryGetValue(name, out var s) ? s : null;
    public SkeletonClip? FindAnimation(string name) => _animations.TryGetValue(name, out var a) ? a : null;
    public EventData? FindEvent(string name) => _events.TryGetValue(name, out var e) ? e : null;

    public override string ToString() => Name;
}

/// <summary>A bone's setup pose: local position, rotation and scale relative to its parent.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent) { Index = index; Name = name; Parent = parent; }
    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float Length { get; internal set; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Rotation { get; internal set; }
    public float ScaleX { get; internal set; } = 1;
    public float ScaleY { get; internal set; } = 1;
    public override string ToString() => Name;
}

/// <summary>A slot's setup: the bone it follows, the attachment it shows in the setup pose and its colour.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone) { Index = index; Name = name; Bone = bone; }
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public string? AttachmentName { get; internal set; }
    public Color Color { get; internal set; } = Color.White;
    public override string ToString() => Name;
}

/// <summary>Something a slot can show.</summary>
public abstract class Attachment
{
    protected Attachment(string name) { Name = name; }
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>
/// A sprite drawn as a rectangle in its bone's space: centred at (X, Y), turned by Rotation, of
/// Width × Height world units (zero: the sprite's native size at 100 pixels per unit) times the
/// scale. A null sprite name draws a plain coloured rectangle.
/// </summary>
public sealed class RegionAttachment : Attachment
{
    private Sprite? _sprite;
    internal bool _warned;

    public RegionAttachment(string name, string? spriteName) : base(name) { SpriteName = spriteName; }

    public string? SpriteName { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public float Width { get; set; }
    public float Height { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The sprite, looked up on first use and kept once found.</summary>
    public Sprite? ResolveSprite(Func<string, Sprite?> lookup)
    {
        if (_sprite != null || SpriteName == null) return _sprite;
        _sprite = lookup(SpriteName);
        return _sprite;
    }

    /// <summary>The rectangle's matrix in bone space: maps the unit square centred at 0 onto the region.</summary>
    internal bool TryGetLocalMatrix(Sprite? sprite, out Matrix3x2 m)
    {
        float w = Width, h = Height;
        if (w <= 0) w = sprite != null ? sprite.Width / SpriteRenderer.PixelsPerUnit : 0;
        if (h <= 0) h = sprite != null ? sprite.Height / SpriteRenderer.PixelsPerUnit : 0;
        if (w <= 0 || h <= 0) { m = default; return false; }
        m = Matrix3x2.CreateScale(w * ScaleX, h * ScaleY)
            * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(X, Y);
        return true;
    }
}

/// <summary>A named set of attachments keyed by slot and attachment name.</summary>
public sealed class Skin
{
    public const string DefaultName = "default";
    private readonly Dictionary<Key, Attachment> _attachments = new();

    private readonly record struct Key(int Slot, string Name);

    public Skin(string name) { Name = name; }
    public string Name { get; }
    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => _attachments[new Key(slotIndex, name)] = attachment;
    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.TryGetValue(new Key(slotIndex, name), out var a) ? a : null;
    public bool RemoveAttachment(int slotIndex, string name) => _attachments.Remove(new Key(slotIndex, name));

    /// <summary>Every (slot index, attachment name, attachment) of the skin.</summary>
    public IEnumerable<(int Slot, string Name, Attachment Attachment)> Attachments
    {
        get { foreach (var kv in _attachments) yield return (kv.Key.Slot, kv.Key.Name, kv.Value); }
    }

    public override string ToString() => Name;
}

/// <summary>An event a timeline can raise, with default values.</summary>
public sealed class EventData
{
    public EventData(string name) { Name = name; }
    public string Name { get; }
    public int Int { get; set; }
    public float Float { get; set; }
    public string? String { get; set; }
    public override string ToString() => Name;
}

/// <summary>One keyed occurrence of an event in an animation (shared, so raising it allocates nothing).</summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(EventData data, float time, int i, float f, string? s) { Data = data; Time = time; Int = i; Float = f; String = s; }
    public EventData Data { get; }
    public string Name => Data.Name;
    /// <summary>Seconds into the animation.</summary>
    public float Time { get; }
    public int Int { get; }
    public float Float { get; }
    public string? String { get; }
    public override string ToString() => $"{Name}@{Time}";
}
