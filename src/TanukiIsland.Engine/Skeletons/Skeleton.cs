using System.Numerics;

namespace TanukiIsland.Engine.Skeletons;

/// <summary>
/// A posed instance of a <see cref="SkeletonData"/>: bone poses, slot colours and attachments,
/// the current skin and draw order. Animations pose it (<see cref="AnimationState.Apply"/>);
/// <see cref="UpdateWorldTransform"/> then computes every bone's matrix in skeleton space.
/// </summary>
public sealed class Skeleton
{
    internal readonly Bone[] _bones;
    internal readonly Slot[] _slots;
    private readonly Slot[] _drawOrder;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data._bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data._bones[i];
            _bones[i] = new Bone(bd, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data._slots.Count];
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new Slot(data._slots[i], this, _bones[data._slots[i].Bone.Index]);
        _drawOrder = (Slot[])_slots.Clone();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    public IReadOnlyList<Slot> Slots => _slots;
    /// <summary>Slots back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;
    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;
    /// <summary>The current skin, or null for the default skin alone.</summary>
    public Skin? Skin { get; private set; }
    /// <summary>Tint of the whole skeleton.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name) { foreach (var b in _bones) if (b.Data.Name == name) return b; return null; }
    public Slot? FindSlot(string name) { foreach (var s in _slots) if (s.Data.Name == name) return s; return null; }

    /// <summary>
    /// Sets the skin by name; null or empty means no skin (the default skin alone). Every slot then
    /// shows its attachment name looked up in the new skin (falling back to the default skin).
    /// Returns false, and leaves no skin set, when there is no skin of that name.
    /// </summary>
    public bool SetSkin(string? name)
    {
        if (string.IsNullOrEmpty(name)) { SetSkin((Skin?)null); return true; }
        var skin = Data.FindSkin(name);
        if (skin == null) Log.Warn($"skeleton '{Data.Name}' has no skin '{name}'");
        SetSkin(skin);
        return skin != null;
    }

    public void SetSkin(Skin? skin)
    {
        Skin = skin == Data.DefaultSkin ? null : skin;
        foreach (var s in _slots) s.Resolve();
    }

    /// <summary>The attachment of this name for a slot: from the current skin, else from the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name)
    {
        var a = Skin?.GetAttachment(slotIndex, name);
        return a ?? Data.DefaultSkin.GetAttachment(slotIndex, name);
    }

    /// <summary>
    /// Shows the named attachment on a slot; null or empty clears the slot. Returns false when the
    /// slot does not exist (nothing changes) or the skins have no such attachment (the slot is cleared).
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) { Log.Warn($"skeleton '{Data.Name}' has no slot '{slotName}'"); return false; }
        slot.SetAttachmentName(attachmentName);
        if (attachmentName is { Length: > 0 } && slot.Attachment == null)
        {
            Log.Warn($"skeleton '{Data.Name}' has no attachment '{attachmentName}' for slot '{slotName}'");
            return false;
        }
        return true;
    }

    public void SetToSetupPose() { SetBonesToSetupPose(); SetSlotsToSetupPose(); }

    public void SetBonesToSetupPose() { foreach (var b in _bones) b.SetToSetupPose(); }

    /// <summary>Slot colours, setup attachments and the setup draw order.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots) s.SetToSetupPose();
        SetDrawOrder(null);
    }

    internal void SetDrawOrder(int[]? order)
    {
        if (order == null) { Array.Copy(_slots, _drawOrder, _slots.Length); return; }
        for (int i = 0; i < order.Length; i++) _drawOrder[i] = _slots[order[i]];
    }

    /// <summary>Computes each bone's matrix from its local pose and its parent's (parents come first).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in _bones) b.UpdateWorld();
    }

    public override string ToString() => Data.Name;
}

/// <summary>A bone's current local pose and its matrix in skeleton space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent) { Data = data; Parent = parent; }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Bone space to skeleton space (after <see cref="Skeleton.UpdateWorldTransform"/>).</summary>
    public Matrix3x2 World { get; private set; } = Matrix3x2.Identity;
    public float WorldX => World.M31;
    public float WorldY => World.M32;
    /// <summary>Direction of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotation => MathF.Atan2(World.M12, World.M11) * 180f / MathF.PI;

    public Vector2 LocalToSkeleton(Vector2 local) => Vector2.Transform(local, World);

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY)
                    * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(X, Y);
        World = Parent == null ? local : local * Parent.World;
    }

    public override string ToString() => Name;
}

/// <summary>A slot's current colour and attachment. The attachment is found by name through the skeleton's skins.</summary>
public sealed class Slot
{
    private readonly Skeleton _skeleton;

    internal Slot(SlotData data, Skeleton skeleton, Bone bone) { Data = data; _skeleton = skeleton; Bone = bone; }

    public SlotData Data { get; }
    public string Name => Data.Name;
    public Bone Bone { get; }
    public Color Color { get; set; } = Color.White;
    /// <summary>The attachment name asked for last (null: empty slot).</summary>
    public string? AttachmentName { get; private set; }
    /// <summary>What the slot shows: <see cref="AttachmentName"/> found in the skins, or null.</summary>
    public Attachment? Attachment { get; private set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        AttachmentName = null;
        SetAttachmentName(Data.AttachmentName);
    }

    internal void SetAttachmentName(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = null;
        if (name == AttachmentName && (name == null || Attachment != null)) return;
        AttachmentName = name;
        Resolve();
    }

    internal void Resolve() => Attachment = AttachmentName == null ? null : _skeleton.GetAttachment(Data.Index, AttachmentName);

    public override string ToString() => Name;
}
