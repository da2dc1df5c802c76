using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Scenes;

/// <summary>Lays out every visible text of a scene and finds the texts that leave their boxes or collide.</summary>
public static class LayoutCheck
{
    public sealed class Entry
    {
        public string Name = "", Path = "";
        public List<string> Lines = new();
        public bool Overflow;
        public List<string> Overlaps = new();
        /// <summary>Buttons, ticks and adverts that are not the text's own and that its glyphs run into.</summary>
        public List<string> Covers = new();
        /// <summary>The object the text belongs to for collisions: its dialog, or else its canvas.</summary>
        internal SceneObject? Layer;
        internal List<Vector4> Ink = new();
        internal Text? Text;
        internal SceneObject? Owner;

        /// <summary>Whether each line was made by wrapping (not by the text's own line feed).</summary>
        public List<bool> Wrapped = new();

        /// <summary>Wrapped lines that start with a character no line may start with.</summary>
        public IEnumerable<string> ForbiddenStarts =>
            Lines.Where((l, i) => i < Wrapped.Count && Wrapped[i] && l.Length > 0 && LineBreaker.NoLineStart.Contains(l[0]));

        public override string ToString() => $"{Path} [{string.Join(" / ", Lines)}]";
    }

    public static List<Entry> Collect(Scene scene, IFontMetrics fonts)
    {
        var list = new List<Entry>();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i].GetComponent<Canvas>();
            if (canvas == null || !canvas.Enabled) continue;
            Walk(roots[i], fonts, 1f, null, roots[i], list);
        }
        for (int a = 0; a < list.Count; a++)
            for (int b = a + 1; b < list.Count; b++)
            {
                var ea = list[a]; var eb = list[b];
                if (!ReferenceEquals(ea.Layer, eb.Layer) || !Collide(ea.Ink, eb.Ink)) continue;
                ea.Overlaps.Add(eb.Name); eb.Overlaps.Add(ea.Name);
            }
        FindCovers(scene, list);
        return list;
    }

    /// <summary>
    /// Texts that run into something drawn beside them: a button of their own layer that they are not
    /// part of, a tick, or an advert shown over the game (the centre rectangle, the bottom banner).
    /// </summary>
    private static void FindCovers(Scene scene, List<Entry> list)
    {
        var obstacles = new List<(string Name, SceneObject Owner, SceneObject? Layer, Vector4 Box)>();
        var buttons = new List<Button>();
        scene.FindComponents(buttons);
        foreach (var b in buttons)
        {
            if (b.Owner.IsDestroyed || !b.Owner.ActiveInHierarchy || !b.Owner.IsUi || b.TargetGraphic is not Image { Enabled: true, Sprite: not null } img || img.Color.A < 0.05f) continue;
            if (!Visible(b.Owner)) continue;
            obstacles.Add((b.Owner.Name, b.Owner, LayerOf(b.Owner), Bounds(b.Owner.Rect)));
        }
        var images = new List<Image>();
        scene.FindComponents(images);
        foreach (var i in images)
            if (i.Owner.Name.EndsWith("CheckMark", StringComparison.Ordinal) && i.Enabled && !i.Owner.IsDestroyed && i.Owner.ActiveInHierarchy && Visible(i.Owner))
                obstacles.Add((i.Owner.Name, i.Owner, LayerOf(i.Owner), Bounds(i.Owner.Rect)));
        var adverts = new List<AdOverlay>();
        scene.FindComponents(adverts);
        foreach (var ad in adverts)
            foreach (var banner in new[] { ad.bannerCenter, ad.bannerFooter })
                if (banner != null && !banner.IsDestroyed && banner.ActiveInHierarchy)
                    obstacles.Add(("advert", banner, null, Bounds(banner.Rect)));
        // An advert is judged against the screen in front, the one the player reads: the layer of the
        // last text drawn that is not the advert's own.
        SceneObject? front = null;
        for (int i = list.Count - 1; i >= 0 && front == null; i--)
            if (list[i].Owner is { } o && !adverts.Any(a => IsUnder(o, a.Owner) || IsUnder(o, RootOf(a.Owner)))) front = list[i].Layer;
        foreach (var e in list)
        {
            if (e.Owner == null) continue;
            foreach (var (name, owner, layer, box) in obstacles)
            {
                if (layer == null && !ReferenceEquals(e.Layer, front)) continue;
                if (IsUnder(e.Owner, owner) || IsUnder(owner, e.Owner)) continue;
                // a button only counts in its own layer; an advert is over every layer but its own canvas
                if (layer != null ? !ReferenceEquals(layer, e.Layer) : IsUnder(e.Owner, RootOf(owner))) continue;
                if (Collide(e.Ink, new List<Vector4> { box }) && !e.Covers.Contains(name)) e.Covers.Add(name);
            }
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent) if (ReferenceEquals(t.Owner, ancestor)) return true;
        return false;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.Owner;
    }

    /// <summary>A screen of its own: an object straight under a canvas (the title, the settings, the HUD, the menu), drawn over the ones before it.</summary>
    private static bool IsPanel(SceneObject o) => o.Transform.Parent is { } p && p.Parent == null && p.Owner.GetComponent<Canvas>() != null;

    /// <summary>The layer a text of <paramref name="o"/> would have: its dialog, else its screen, else its canvas.</summary>
    private static SceneObject LayerOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<BaseDialog>() != null || IsPanel(t.Owner)) return t.Owner;
        return RootOf(o);
    }

    /// <summary>Not faded out by a canvas group on the way up.</summary>
    private static bool Visible(SceneObject o)
    {
        float alpha = 1;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<CanvasGroup>() is { Enabled: true } g) alpha *= g.Alpha;
        return alpha > 0.01f;
    }

    private static void Walk(SceneObject o, IFontMetrics fonts, float alpha, Vector4? clip, SceneObject layer, List<Entry> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled) alpha *= group.Alpha;
        if (alpha <= 0.01f) return;
        if (o.GetComponent<BaseDialog>() != null || IsPanel(o)) layer = o;
        var mask = o.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && o.IsUi)
        {
            var r = Bounds(o.Rect);
            clip = clip is { } c ? Intersect(c, r) : r;
        }
        var t = o.GetComponent<Text>();
        if (t != null && t.Enabled && t.Color.A * alpha > 0.01f && t.Value.Length > 0 && o.IsUi)
        {
            var e = new Entry { Name = o.Name, Path = PathOf(o), Layer = layer, Text = t, Owner = o };
            t.GetLines(fonts, e.Lines, e.Wrapped);
            e.Overflow = t.Overflows(fonts);
            t.GetInkBoxes(fonts, e.Ink);
            if (clip is { } c)
            {
                for (int k = e.Ink.Count - 1; k >= 0; k--)
                {
                    var box = Intersect(e.Ink[k], c);
                    if (box.Z <= 0 || box.W <= 0) e.Ink.RemoveAt(k); else e.Ink[k] = box;
                }
            }
            if (clip == null || e.Ink.Count > 0) list.Add(e);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Owner, fonts, alpha, clip, layer, list);
    }

    /// <summary>Glyph boxes collide when they share more than a sliver (outlines may touch).</summary>
    private static bool Collide(List<Vector4> a, List<Vector4> b)
    {
        foreach (var x in a)
            foreach (var y in b)
            {
                var i = Intersect(x, y);
                if (i.Z > 3 && i.W > 3) return true;
            }
        return false;
    }

    private static Vector4 Bounds(RectTransform r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Vector4(x0, y0, x1 - x0, y1 - y0);
    }

    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null && parts.Count < 4; t = t.Parent) parts.Add(t.Owner.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
