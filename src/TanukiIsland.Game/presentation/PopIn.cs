using TanukiIsland.Engine;

namespace TanukiIsland.Game.Presentation;

/// <summary>Makes a window pop in each time it is shown: a small grow with a fade, on real time.</summary>
public sealed class PopIn : Component
{
    public float from = 0.82f;
    public float duration = 0.28f;
    private Tween _scale, _fade;

    protected override void OnEnable()
    {
        _scale.Kill();
        _fade.Kill();
        Transform.LocalScale = new System.Numerics.Vector3(from, from, 1);
        _scale = Transform.TweenScale(1f, duration).SetEase(Ease.OutBack).SetUpdate(unscaled: true);
        var group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = 0;
            _fade = group.TweenFade(1f, duration * 0.6f).SetEase(Ease.OutQuad).SetUpdate(unscaled: true);
        }
    }
}
