using System.Numerics;
using TanukiIsland.Engine;
using static TanukiIsland.Game.Content.Art.Kit;

namespace TanukiIsland.Game.Content.Art;

/// <summary>
/// The first-time screens' sheet (atlas "tutorial"), one sheet for the pictures of several screens,
/// each drawn in a file of its own: the tutorial dialog (<see cref="TutorialDialogArt"/>), its
/// thirteen banners (<see cref="TutorialBannerArt"/>), the sleep dialog (<see cref="SleepArt"/>), the
/// settings (<see cref="SettingsArt"/>), the title logo (<see cref="TitleArt"/>), and the opening and
/// the ending (<see cref="StoryArt"/>). Here is what their pictures paint with: the game's other
/// sprites, and real tanukis, the tanuki skeleton posed in one of its motions and painted part by part.
/// </summary>
public static class TutorialArt
{
    public const string Atlas = "tutorial";
    public const int BannerW = 860, BannerH = 480;
    private static SpriteDefs? _defs;

    internal static IReadOnlyList<SpriteDef> Defs => (_defs ??= Build()).Items;

    /// <summary>Adds these sprites and the tanuki's (which the banners, the opening and the ending show); harmless twice.</summary>
    public static void Register()
    {
        TanukiSkeleton.Register();
        Paint.Prepare();
        (_defs ??= Build()).Register(Atlas);
    }

    /// <summary>Every banner name, in page order of the five tutorials.</summary>
    public static readonly string[] Banners =
    {
        "tut_img_01", "tut_img_02", "tut_img_03", "tut_img_04", "tut_img_05", "tut_img_06", "tut_img_07",
        "tut_img_08", "tut_img_09", "tut_img_10", "tut_img_11", "tut_img_12", "tut_img_13",
    };

    private static SpriteDefs Build()
    {
        var s = new SpriteDefs();
        TutorialDialogArt.Add(s);
        TutorialBannerArt.Add(s);
        SleepArt.Add(s);
        SettingsArt.Add(s);
        TitleArt.Add(s);
        StoryArt.Add(s);
        return s;
    }

    // =============================================================================================
    // painting other sprites and posed tanukis into these pictures
    // =============================================================================================

    /// <summary>Draws the game's other sprites and the posed tanuki skeleton into a picture.</summary>
    internal static class Paint
    {
        private static Dictionary<string, SpriteDef>? _defs;
        private static readonly object Gate = new();

        /// <summary>Builds the look-ups before sprites are baked (the baker paints on several threads).</summary>
        public static void Prepare()
        {
            _ = Defs;
            _ = TanukiSkeleton.Shared;
        }

        private static Dictionary<string, SpriteDef> Defs
        {
            get
            {
                if (_defs != null) return _defs;
                lock (Gate)
                {
                    if (_defs != null) return _defs;
                    var d = new Dictionary<string, SpriteDef>(StringComparer.Ordinal);
                    foreach (var list in new[] { UiArt.Defs, IslandArt.Defs, ItemArt.Defs, TanukiArt.PartDefs, TanukiArt.IconDefs })
                        foreach (var s in list) d.TryAdd(s.Name, s);
                    _defs = d;
                    return d;
                }
            }
        }

        /// <summary>Another sprite, centred at (x, y) (or with its own pivot there), scaled.</summary>
        public static void Sprite(IVectorCanvas c, string name, float x, float y, float scale, float rotate = 0, bool pivot = false)
        {
            if (!Defs.TryGetValue(name, out var d)) return;
            c.Save();
            c.Translate(x, y);
            if (rotate != 0) c.Rotate(rotate);
            c.Scale(scale, scale);
            var p = pivot ? d.Pivot : new Vector2(0.5f, 0.5f);
            c.Translate(-d.Width * p.X, -d.Height * p.Y);
            d.Draw(c);
            c.Restore();
        }

        /// <summary>The camper's finger tapping at (x, y), the hand turned by <paramref name="rotate"/> degrees.</summary>
        public static void Finger(IVectorCanvas c, float x, float y, float scale, float rotate)
        {
            c.Save();
            c.Translate(x, y);
            c.Rotate(rotate);
            c.Scale(scale, scale);
            c.Translate(-80, -14);
            StoryArt.Hand(c);
            c.Restore();
        }

        /// <summary>
        /// A tanuki of a kind, its feet at (x, y), <paramref name="size"/> pixels tall, posed at a moment of
        /// one of its motions (the figure faces left unless turned).
        /// </summary>
        public static void Tanuki(IVectorCanvas c, int kind, float x, float y, float size, string motion, float time,
            bool faceRight = false, string? food = null, string foodSlot = "food_back", string? eyes = null, float lift = 0)
        {
            var data = TanukiSkeleton.Shared;
            var sk = new Skeleton(data);
            sk.SetSkin(TanukiKinds.Get(kind).Skin);
            sk.SetSlotsToSetupPose();
            sk.SetBonesToSetupPose();
            data.FindAnimation(motion)?.Apply(sk, time);
            if (food != null)
            {
                sk.SetAttachment(foodSlot, food);
                sk.SetAttachment(foodSlot == "food_back2" ? "skewer" : "skewer_below", foodSlot == "food_back2" ? "skewer" : "skewer_below");
            }
            if (eyes != null) sk.SetAttachment("eyes", eyes);
            sk.UpdateWorldTransform();
            float fx = faceRight ? -size : size;
            var toCanvas = new Aff(fx, 0, 0, -size, x, y - lift);
            var order = sk.DrawOrder;
            for (int i = 0; i < order.Count; i++)
            {
                var slot = order[i];
                if (slot.Attachment is not RegionAttachment r || r.SpriteName == null) continue;
                if (slot.Color.A * r.Color.A < 0.05f) continue;
                if (!Defs.TryGetValue(r.SpriteName, out var d)) continue;
                float w = r.Width > 0 ? r.Width : d.Width / 100f, h = r.Height > 0 ? r.Height : d.Height / 100f;
                // sprite pixels → the unit square → the region → the bone → the picture
                var px = new Aff(1f / d.Width, 0, 0, -1f / d.Height, -0.5f, 0.5f);
                var region = Aff.From(Matrix3x2.CreateScale(w * r.ScaleX, h * r.ScaleY) * Matrix3x2.CreateRotation(r.Rotation * MathF.PI / 180f)
                                      * Matrix3x2.CreateTranslation(r.X, r.Y) * slot.Bone.World);
                var m = toCanvas.Then(region.Then(px));
                if (!m.Apply(c)) continue;
                d.Draw(c);
                c.Restore();
            }
        }
    }

    /// <summary>A 2D affine map p → (a·x + b·y + tx, c·x + d·y + ty), for putting a part where its bone holds it.</summary>
    private readonly record struct Aff(float A, float B, float C, float D, float Tx, float Ty)
    {
        public static Aff From(Matrix3x2 m) => new(m.M11, m.M21, m.M12, m.M22, m.M31, m.M32);

        /// <summary>This map after <paramref name="inner"/>: p → this(inner(p)).</summary>
        public Aff Then(Aff inner) => new(
            A * inner.A + B * inner.C, A * inner.B + B * inner.D,
            C * inner.A + D * inner.C, C * inner.B + D * inner.D,
            A * inner.Tx + B * inner.Ty + Tx, C * inner.Tx + D * inner.Ty + Ty);

        /// <summary>Saves the canvas and sets it to this map (translate, rotate, scale, rotate); false when it flattens everything.</summary>
        public bool Apply(IVectorCanvas c)
        {
            float e = (A + D) / 2, f = (A - D) / 2, g = (C + B) / 2, h = (C - B) / 2;
            float q = MathF.Sqrt(e * e + h * h), r = MathF.Sqrt(f * f + g * g);
            float sx = q + r, sy = q - r;
            if (MathF.Abs(sx) < 1e-6f || MathF.Abs(sy) < 1e-6f) return false;
            float a1 = MathF.Atan2(g, f), a2 = MathF.Atan2(h, e);
            float outer = (a2 + a1) / 2 * 180f / MathF.PI, inner = (a2 - a1) / 2 * 180f / MathF.PI;
            c.Save();
            c.Translate(Tx, Ty);
            c.Rotate(outer);
            c.Scale(sx, sy);
            c.Rotate(inner);
            return true;
        }
    }
}
