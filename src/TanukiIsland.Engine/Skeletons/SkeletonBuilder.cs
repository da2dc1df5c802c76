namespace TanukiIsland.Engine.Skeletons;

/// <summary>
/// Defines a skeleton in code: bones (each after its parent), slots (in setup draw order, back to
/// front), region attachments in the default skin or in named skins, events and animations.
/// Names are checked as they are used; a mistake throws at once with the name in the message.
/// <code>
/// var b = new SkeletonBuilder("demo");
/// b.Bone("root").Bone("arm", parent: "root", x: 0.3f, y: 0.2f, length: 0.5f);
/// b.Slot("body", "root", "body").Slot("arm", "arm", "arm");
/// b.Region("body", "body", "demo_body", width: 1, height: 1);
/// b.Region("arm", "arm", "demo_arm", x: 0.25f, width: 0.5f, height: 0.16f);
/// b.Skin("red").Region("body", "body", "demo_body_red", width: 1, height: 1);
/// var swing = b.Animation("swing", 1.2f);
/// swing.Rotate("arm").Key(0, -30, KeyEase.InOutSine).Key(0.6f, 30, KeyEase.InOutSine).Key(1.2f, -30);
/// swing.Event(0.6f, "tick");
/// SkeletonData data = b.Build();
/// </code>
/// </summary>
public sealed class SkeletonBuilder
{
    private readonly SkeletonData _data;
    private bool _built;

    public SkeletonBuilder(string name) { _data = new SkeletonData(name); }

    /// <summary>The data as built so far (the same object <see cref="Build"/> returns).</summary>
    public SkeletonData Data => _data;

    public SkeletonBuilder Bone(string name, string? parent = null, float x = 0, float y = 0, float rotation = 0,
        float scaleX = 1, float scaleY = 1, float length = 0)
    {
        CheckOpen();
        if (_data.FindBone(name) != null) throw new ArgumentException($"bone '{name}' is defined twice");
        BoneData? p = null;
        if (parent != null) p = _data.FindBone(parent) ?? throw new ArgumentException($"bone '{name}': no parent bone '{parent}' (define parents first)");
        else if (_data._bones.Count > 0) throw new ArgumentException($"bone '{name}' needs a parent: only the first bone is the root");
        _data._bones.Add(new BoneData(_data._bones.Count, name, p)
        {
            X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY, Length = length,
        });
        return this;
    }

    public SkeletonBuilder Slot(string name, string bone, string? attachment = null, Color? color = null)
    {
        CheckOpen();
        if (_data.FindSlot(name) != null) throw new ArgumentException($"slot '{name}' is defined twice");
        var b = _data.FindBone(bone) ?? throw new ArgumentException($"slot '{name}': no bone '{bone}'");
        _data._slots.Add(new SlotData(_data._slots.Count, name, b) { AttachmentName = attachment, Color = color ?? Color.White });
        return this;
    }

    /// <summary>A region attachment in the default skin.</summary>
    public SkeletonBuilder Region(string slot, string name, string? sprite, float x = 0, float y = 0, float rotation = 0,
        float width = 0, float height = 0, float scaleX = 1, float scaleY = 1, Color? color = null)
    {
        AddRegion(_data.DefaultSkin, slot, name, sprite, x, y, rotation, width, height, scaleX, scaleY, color);
        return this;
    }

    /// <summary>Adds any attachment to the default skin.</summary>
    public SkeletonBuilder Attachment(string slot, Attachment attachment)
    {
        CheckOpen();
        _data.DefaultSkin.SetAttachment(SlotIndex(slot), attachment.Name, attachment);
        return this;
    }

    /// <summary>The named skin (made on first use) to add attachments to.</summary>
    public SkinBuilder Skin(string name)
    {
        CheckOpen();
        if (!_data._skins.TryGetValue(name, out var skin)) _data._skins[name] = skin = new Skin(name);
        return new SkinBuilder(this, skin);
    }

    public SkeletonBuilder Event(string name, int intValue = 0, float floatValue = 0, string? stringValue = null)
    {
        CheckOpen();
        if (!_data._events.TryGetValue(name, out var e)) _data._events[name] = e = new EventData(name);
        e.Int = intValue; e.Float = floatValue; e.String = stringValue;
        return this;
    }

    /// <summary>A new animation; without a duration it lasts until its last key.</summary>
    public SkeletonClipBuilder Animation(string name, float duration = -1)
    {
        CheckOpen();
        if (_data._animations.ContainsKey(name)) throw new ArgumentException($"animation '{name}' is defined twice");
        var clip = new SkeletonClip(name, duration);
        _data._animations[name] = clip;
        return new SkeletonClipBuilder(this, clip);
    }

    public SkeletonData Build()
    {
        if (_data._bones.Count == 0) throw new InvalidOperationException($"skeleton '{_data.Name}' has no bones");
        _built = true;
        return _data;
    }

    internal void AddRegion(Skin skin, string slot, string name, string? sprite, float x, float y, float rotation,
        float width, float height, float scaleX, float scaleY, Color? color)
    {
        CheckOpen();
        skin.SetAttachment(SlotIndex(slot), name, new RegionAttachment(name, sprite)
        {
            X = x, Y = y, Rotation = rotation, Width = width, Height = height, ScaleX = scaleX, ScaleY = scaleY,
            Color = color ?? Color.White,
        });
    }

    internal int SlotIndex(string slot) => (_data.FindSlot(slot) ?? throw new ArgumentException($"no slot '{slot}' in skeleton '{_data.Name}'")).Index;
    internal int BoneIndex(string bone) => (_data.FindBone(bone) ?? throw new ArgumentException($"no bone '{bone}' in skeleton '{_data.Name}'")).Index;

    internal EventData EventFor(string name)
    {
        if (!_data._events.TryGetValue(name, out var e)) _data._events[name] = e = new EventData(name);
        return e;
    }

    internal void CheckOpen()
    {
        if (_built) throw new InvalidOperationException($"skeleton '{_data.Name}' is already built");
    }
}

/// <summary>Adds attachments to one skin.</summary>
public sealed class SkinBuilder
{
    private readonly SkeletonBuilder _owner;
    internal SkinBuilder(SkeletonBuilder owner, Skin skin) { _owner = owner; Skin = skin; }
    public Skin Skin { get; }

    public SkinBuilder Region(string slot, string name, string? sprite, float x = 0, float y = 0, float rotation = 0,
        float width = 0, float height = 0, float scaleX = 1, float scaleY = 1, Color? color = null)
    {
        _owner.AddRegion(Skin, slot, name, sprite, x, y, rotation, width, height, scaleX, scaleY, color);
        return this;
    }

    public SkinBuilder Attachment(string slot, Attachment attachment)
    {
        _owner.CheckOpen();
        Skin.SetAttachment(_owner.SlotIndex(slot), attachment.Name, attachment);
        return this;
    }
}

/// <summary>Adds timelines and events to one animation. Keys of a timeline must come in time order.</summary>
public sealed class SkeletonClipBuilder
{
    private readonly SkeletonBuilder _owner;
    internal SkeletonClipBuilder(SkeletonBuilder owner, SkeletonClip clip) { _owner = owner; Clip = clip; }
    public SkeletonClip Clip { get; }

    /// <summary>Bone rotation in degrees added to the setup rotation.</summary>
    public RotateKeys Rotate(string bone) => new(Add(new RotateTimeline(_owner.BoneIndex(bone))));
    /// <summary>Bone offset added to the setup position.</summary>
    public VectorKeys Translate(string bone) => new(Add(new TranslateTimeline(_owner.BoneIndex(bone), scale: false)));
    /// <summary>Bone scale multiplied with the setup scale.</summary>
    public VectorKeys Scale(string bone) => new(Add(new TranslateTimeline(_owner.BoneIndex(bone), scale: true)));
    public ColorKeys Color(string slot) => new(Add(new ColorTimeline(_owner.SlotIndex(slot))));
    public AttachmentKeys Attachment(string slot) => new(Add(new AttachmentTimeline(_owner.SlotIndex(slot))));
    public DrawOrderKeys DrawOrder() => new(Add(new DrawOrderTimeline()), _owner);

    /// <summary>Raises the event <paramref name="name"/> at <paramref name="time"/>; values default to the event's own.</summary>
    public SkeletonClipBuilder Event(float time, string name, int? intValue = null, float? floatValue = null, string? stringValue = null)
    {
        _owner.CheckOpen();
        var data = _owner.EventFor(name);
        Clip.AddEvent(new SkeletonEvent(data, time, intValue ?? data.Int, floatValue ?? data.Float, stringValue ?? data.String));
        return this;
    }

    private T Add<T>(T timeline) where T : SkeletonTimeline
    {
        _owner.CheckOpen();
        Clip._timelines.Add(timeline);
        return timeline;
    }

    public readonly struct RotateKeys
    {
        private readonly RotateTimeline _t;
        internal RotateKeys(RotateTimeline t) { _t = t; }
        /// <summary>A key; <paramref name="curve"/> shapes the way to the next key.</summary>
        public RotateKeys Key(float time, float degrees, KeyCurve curve = default) { _t.Add(time, degrees, curve); return this; }
    }

    public readonly struct VectorKeys
    {
        private readonly TranslateTimeline _t;
        internal VectorKeys(TranslateTimeline t) { _t = t; }
        public VectorKeys Key(float time, float x, float y, KeyCurve curve = default) { _t.Add(time, x, y, curve); return this; }
    }

    public readonly struct ColorKeys
    {
        private readonly ColorTimeline _t;
        internal ColorKeys(ColorTimeline t) { _t = t; }
        public ColorKeys Key(float time, Color color, KeyCurve curve = default) { _t.Add(time, color, curve); return this; }
    }

    public readonly struct AttachmentKeys
    {
        private readonly AttachmentTimeline _t;
        internal AttachmentKeys(AttachmentTimeline t) { _t = t; }
        /// <summary>From <paramref name="time"/> on the slot shows <paramref name="attachment"/> (null: nothing).</summary>
        public AttachmentKeys Key(float time, string? attachment) { _t.Add(time, attachment); return this; }
    }

    public readonly struct DrawOrderKeys
    {
        private readonly DrawOrderTimeline _t;
        private readonly SkeletonBuilder _owner;
        internal DrawOrderKeys(DrawOrderTimeline t, SkeletonBuilder owner) { _t = t; _owner = owner; }

        /// <summary>From <paramref name="time"/> on the slots are drawn in this order, back to front (every slot, once);
        /// no names restores the setup order.</summary>
        public DrawOrderKeys Key(float time, params string[] slotsBackToFront)
        {
            int[]? order = null;
            if (slotsBackToFront.Length > 0)
            {
                int n = _owner.Data._slots.Count;
                if (slotsBackToFront.Length != n) throw new ArgumentException($"a draw order must name all {n} slots");
                order = new int[n];
                var seen = new bool[n];
                for (int i = 0; i < n; i++)
                {
                    int s = _owner.SlotIndex(slotsBackToFront[i]);
                    if (seen[s]) throw new ArgumentException($"slot '{slotsBackToFront[i]}' appears twice in a draw order");
                    seen[s] = true;
                    order[i] = s;
                }
            }
            _t.Add(time, order);
            return this;
        }
    }
}
