using System.Numerics;

namespace TanukiIsland.Engine.UI;

/// <summary>Small helpers for building UI objects in code (what a scene editor would hold).</summary>
public static class UiFactory
{
    /// <summary>A canvas root covering the 1080 × 1920 reference canvas.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var o = scene.Create(name, ui: true);
        o.Rect.AnchorMin = Vector2.Zero; o.Rect.AnchorMax = Vector2.Zero; o.Rect.Pivot = Vector2.Zero;
        o.Rect.SizeDelta = new Vector2(1080, 1920); o.Rect.AnchoredPosition = Vector2.Zero;
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A UI object centred on an anchor point of its parent (anchor (0.5, 0.5) = centre), at an offset, with a size.</summary>
    public static SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, ui: true);
        o.Rect.AnchorMin = anchor; o.Rect.AnchorMax = anchor; o.Rect.Pivot = new Vector2(0.5f, 0.5f);
        o.Rect.AnchoredPosition = position; o.Rect.SizeDelta = size;
        o.Transform.SetParent(parent.Transform);
        if (parent.Scene != null) parent.Scene.Add(o, parent.Transform);
        return o;
    }

    /// <summary>A UI object stretched over its parent.</summary>
    public static SceneObject Stretch(string name, SceneObject parent)
    {
        var o = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        o.Rect.Stretch();
        return o;
    }

    public static Image Image(string name, SceneObject parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2? size = null, Color? color = null)
    {
        var o = Rect(name, parent, anchor, position, size ?? (sprite != null ? new Vector2(sprite.Width, sprite.Height) : new Vector2(100, 100)));
        var img = o.AddComponent(new Image { Sprite = sprite, Color = color ?? TanukiIsland.Engine.Core.Color.White });
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    public static Text Text(string name, SceneObject parent, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, int font = 1)
    {
        var o = Rect(name, parent, anchor, position, size);
        return o.AddComponent(new Text { Value = text, FontSize = fontSize, Color = color, Alignment = align, Font = font });
    }

    /// <summary>A button with a picture; the click calls <paramref name="onClick"/>, known to tools by <paramref name="handlerName"/>.</summary>
    public static Button Button(string name, SceneObject parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, string handlerName)
    {
        var img = Image(name, parent, sprite, anchor, position, size);
        var b = img.Owner.AddComponent(new Button { TargetGraphic = img });
        b.OnClick.AddListener(onClick, handlerName);
        return b;
    }
}
