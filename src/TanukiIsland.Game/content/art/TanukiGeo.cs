namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The tanuki's proportions, shared by its sprites, its skeleton and its menu icon. Skeleton
/// units: 1 = one world unit, y up, the feet at (0, 0), the figure facing left (towards −x).
/// Parts are drawn in a space of <see cref="Px"/> pixels per unit and baked at <see cref="Bake"/>
/// of that (150 pixels per unit: the world shows 100, a dialog may show the figure larger; the
/// atlas is filtered without mipmaps, so much finer parts would shimmer at world size).
/// </summary>
internal static class Geo
{
    public const float Px = 300;
    public const float Bake = 0.5f;
    public const float Line = 10;

    public const int HeadW = 210, HeadH = 174;
    public const int BodyW = 156, BodyH = 144, SwimH = 62, SwimCut = 56;
    public const int EarW = 60;
    public const int EyesW = 120, EyesH = 48, MouthW = 52, MouthH = 34;
    public const int ArmW = 72, ArmH = 40, LegW = 48, LegH = 44;
    public const int Tail1W = 84, Tail1H = 78, Tail2W = 84, Tail2H = 80, Tail3W = 80, Tail3H = 72;
    public const int FoodW = 90, FoodH = 60;
    public const int StickW = 150, ShortStickW = 66, TipW = 30, StickH = 12;
    public const int RippleW = 240, RippleH = 70;

    /// <summary>Where the head sprite's centre sits on the head bone.</summary>
    public const float HeadX = -0.02f, HeadY = 0.24f;
    /// <summary>Where the body sprite's centre sits on the body bone.</summary>
    public const float BodyX = 0.01f, BodyY = 0.17f;

    /// <summary>A point given in head-sprite pixels, in head-bone units.</summary>
    public static (float X, float Y) OnHead(float px, float py) => (HeadX + (px - HeadW / 2f) / Px, HeadY - (py - HeadH / 2f) / Px);
    /// <summary>A point given in body-sprite pixels, in body-bone units.</summary>
    public static (float X, float Y) OnBody(float px, float py) => (BodyX + (px - BodyW / 2f) / Px, BodyY - (py - BodyH / 2f) / Px);

    /// <summary>The bones in setup pose: name, parent, position on the parent, rotation (degrees), length.</summary>
    public static readonly (string Name, string? Parent, float X, float Y, float Rotation, float Length)[] Bones =
    {
        ("root", null, 0, 0, 0, 0),
        ("grip", "root", 0, 0, 0, 0),
        ("body", "grip", 0, 0.12f, 0, 0.3f),
        ("tail1", "body", 0.17f, 0.08f, 40, 0.13f),
        ("tail2", "tail1", 0.13f, 0, 22, 0.13f),
        ("tail3", "tail2", 0.13f, 0, 18, 0.2f),
        ("leg_b", "body", 0.09f, -0.015f, 0, 0.08f),
        ("leg_f", "body", -0.10f, -0.02f, 0, 0.08f),
        ("arm_b", "body", 0.17f, 0.30f, -80, 0.2f),
        ("arm_f", "body", -0.16f, 0.29f, -100, 0.2f),
        ("skewer", "arm_f", 0.19f, 0, -90, 0.45f),
        ("head", "body", -0.01f, 0.33f, 0, 0.5f),
        ("ear_b", "head", OnHead(168, 20).X, OnHead(168, 20).Y, -12, 0.1f),
        ("ear_f", "head", OnHead(40, 22).X, OnHead(40, 22).Y, 14, 0.1f),
        ("fx", "root", 0, 0.45f, 0, 0),
        ("smoke1", "fx", -0.2f, 0.02f, 0, 0),
        ("smoke2", "fx", 0.2f, 0.08f, 0, 0),
        ("smoke3", "fx", -0.02f, 0.3f, 0, 0),
        ("smoke4", "fx", 0.02f, -0.24f, 0, 0),
        ("fx_leaf", "root", 0, 0.5f, 0, 0),
        ("spark1", "root", -0.42f, 0.82f, 0, 0),
        ("spark2", "root", 0.4f, 0.98f, 0, 0),
        ("note", "root", 0.34f, 0.92f, 0, 0),
        ("steam", "root", -0.70f, 0.6f, 0, 0),
        ("crumbs", "root", -0.13f, 0.44f, 0, 0),
        ("ripple", "root", 0, 0.1f, 0, 0),
        ("ring", "root", 0, 0.1f, 0, 0),
        ("splash", "root", 0, 0.1f, 0, 0),
    };

    // ---- setup-pose placement (for pictures of the whole figure) ---------------------------------

    public readonly record struct Placed(float X, float Y, float Rotation);

    private static Placed World(string bone)
    {
        foreach (var b in Bones)
        {
            if (b.Name != bone) continue;
            if (b.Parent == null) return new Placed(b.X, b.Y, b.Rotation);
            var p = World(b.Parent);
            return Local(p, b.X, b.Y, b.Rotation);
        }
        throw new ArgumentException(bone);
    }

    public static Placed Local(Placed parent, float x, float y, float rotation)
    {
        float a = parent.Rotation * MathF.PI / 180f, cs = MathF.Cos(a), sn = MathF.Sin(a);
        return new Placed(parent.X + x * cs - y * sn, parent.Y + x * sn + y * cs, parent.Rotation + rotation);
    }

    /// <summary>The setup pose's part centres, in skeleton units.</summary>
    public static class Setup
    {
        public static Placed Head => Local(World("head"), HeadX, HeadY, 0);
        public static Placed Body => Local(World("body"), BodyX, BodyY, 0);
        public static Placed EarB => Local(World("ear_b"), 0, 0.02f, 0);
        public static Placed EarF => Local(World("ear_f"), 0, 0.02f, 0);
        public static Placed Tail1 => Local(World("tail1"), 0.09f, 0, 0);
        public static Placed Tail2 => Local(World("tail2"), 0.09f, 0, 0);
        public static Placed Eyes { get { var (x, y) = OnHead(101, 95); return Local(World("head"), x, y, 0); } }
        public static Placed Mouth { get { var (x, y) = OnHead(101, 142); return Local(World("head"), x, y, 0); } }
        public static Placed Accessory(AccessoryDef a) => Local(World(a.Slot == AccSlot.Head ? "head" : "body"), a.X, a.Y, a.Rotation);
    }
}
