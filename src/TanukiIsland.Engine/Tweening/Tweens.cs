using System.Numerics;

namespace TanukiIsland.Engine.Tweening;

/// <summary>
/// Making tweens. Tweens of a scene object's parts run in that object's scene; the others in
/// <see cref="Scene.Current"/>. See also the <c>Tween…</c> extension methods of <see cref="TweenExtensions"/>.
/// </summary>
public static class Tweens
{
    /// <summary>The tween system of the current scene.</summary>
    public static TweenSystem System => TweenSystem.For(Scene.Current ?? throw new InvalidOperationException("no current scene to run tweens in"));

    internal static TweenSystem SystemFor(object? target)
    {
        var scene = TweenCore.OwnerOf(target)?.Scene ?? Scene.Current;
        if (scene == null) throw new InvalidOperationException("no scene to run tweens in");
        return TweenSystem.For(scene);
    }

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Custom(getter, setter, TweenValueKind.Float, new Vector4(end, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Custom(getter, setter, TweenValueKind.Vector2, new Vector4(end, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Custom(getter, setter, TweenValueKind.Vector3, new Vector4(end, 0), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Custom(getter, setter, TweenValueKind.Color, TweenerCore.ToV4(end), duration);

    private static Tween Custom(Delegate getter, Delegate setter, TweenValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = System.RentTweener();
        c.Property = TweenProperty.Custom;
        c.Kind = kind;
        c.Getter = getter;
        c.Setter = setter;
        c.EndValue = end;
        c.Duration = duration;
        return new Tween(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (a tween of nothing).</summary>
    public static Tween Call(float seconds, Action callback)
    {
        var c = System.RentTweener();
        c.Property = TweenProperty.None;
        c.Duration = seconds;
        c.OnComplete = callback;
        return new Tween(c);
    }

    /// <summary>A new, empty sequence in the current scene. Build it in the frame it is made.</summary>
    public static TweenSequence Sequence() => new(System.RentSequence());

    /// <summary>Kills the tweens of <paramref name="target"/> (a scene object matches those of its transform and components).</summary>
    public static int KillAll(object target, bool complete = false) => SystemFor(target).KillAll(target, complete);

    /// <summary>Kills every tween of the current scene.</summary>
    public static int KillAll(bool complete = false) => Scene.Current == null ? 0 : System.KillAll(complete);

    public static bool IsTweening(object target) => SystemFor(target).IsTweening(target);

    internal static Tween Property(object target, TweenProperty property, Vector4 end, float duration)
    {
        var c = SystemFor(target).RentTweener();
        c.Target = target;
        c.Property = property;
        c.EndValue = end;
        c.Duration = duration;
        return new Tween(c);
    }
}

/// <summary>Tweens of transforms, UI rectangles, pictures and alpha targets.</summary>
public static class TweenExtensions
{
    private static Vector4 V(float x) => new(x, 0, 0, 0);

    /// <summary>Moves to a world position (UI objects: canvas pixels, y up).</summary>
    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Tweens.Property(t, TweenProperty.Position, new Vector4(end, 0), duration);
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Tweens.Property(t, TweenProperty.PositionX, V(x), duration);
    public static Tween TweenMoveY(this Transform t, float y, float duration) => Tweens.Property(t, TweenProperty.PositionY, V(y), duration);

    public static Tween TweenLocalMove(this Transform t, Vector3 end, float duration) => Tweens.Property(t, TweenProperty.LocalPosition, new Vector4(end, 0), duration);
    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Tweens.Property(t, TweenProperty.LocalX, V(x), duration);
    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Tweens.Property(t, TweenProperty.LocalY, V(y), duration);

    /// <summary>Moves a UI rectangle's anchored position.</summary>
    public static Tween TweenAnchor(this RectTransform r, Vector2 end, float duration) => Tweens.Property(r, TweenProperty.Anchored, new Vector4(end, 0, 0), duration);
    public static Tween TweenAnchorX(this RectTransform r, float x, float duration) => Tweens.Property(r, TweenProperty.AnchoredX, V(x), duration);
    public static Tween TweenAnchorY(this RectTransform r, float y, float duration) => Tweens.Property(r, TweenProperty.AnchoredY, V(y), duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Tweens.Property(t, TweenProperty.Scale, new Vector4(end, 0), duration);
    /// <summary>Scales all three axes to <paramref name="end"/> (a mirrored object loses its mirroring; use the axis tweens to keep it).</summary>
    public static Tween TweenScale(this Transform t, float end, float duration) => Tweens.Property(t, TweenProperty.Scale, new Vector4(end, end, end, 0), duration);
    public static Tween TweenScaleX(this Transform t, float x, float duration) => Tweens.Property(t, TweenProperty.ScaleX, V(x), duration);
    public static Tween TweenScaleY(this Transform t, float y, float duration) => Tweens.Property(t, TweenProperty.ScaleY, V(y), duration);

    /// <summary>Turns to a local rotation in degrees (counter-clockwise), the plain way: 0 to 350 turns almost a full circle.</summary>
    public static Tween TweenRotate(this Transform t, float degrees, float duration) => Tweens.Property(t, TweenProperty.Rotation, V(degrees), duration);

    public static Tween TweenColor(this WorldRenderer r, Color end, float duration) => Tweens.Property(r, TweenProperty.WorldColor, TweenerCore.ToV4(end), duration);
    public static Tween TweenFade(this WorldRenderer r, float alpha, float duration) => Tweens.Property(r, TweenProperty.WorldAlpha, V(alpha), duration);

    public static Tween TweenColor(this Graphic g, Color end, float duration) => Tweens.Property(g, TweenProperty.GraphicColor, TweenerCore.ToV4(end), duration);
    public static Tween TweenFade(this Graphic g, float alpha, float duration) => Tweens.Property(g, TweenProperty.GraphicAlpha, V(alpha), duration);

    public static Tween TweenFade(this IAlphaTarget a, float alpha, float duration) => Tweens.Property(a, TweenProperty.GroupAlpha, V(alpha), duration);

    /// <summary>Kills the tweens of this object, its transform and its components.</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => Tweens.KillAll(o, complete);
}
