using System.Globalization;
using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI.Widgets;

public enum LayoutType { Center = 0, Left = 1, Right = 2 }

/// <summary>
/// A number drawn with digit sprites: one child object per digit (named "0", "1", … in order of
/// creation), each with a drawing component of type <typeparamref name="T"/>, placed along x every
/// <c>_textSpan</c> local units. Digits are added and removed only when the digit count changes.
/// </summary>
public abstract class SpriteNo<T> : Component where T : Component, new()
{
    public string _text = "";
    public readonly List<T> _componentList = new();
    public Color _color = Color.White;
    public LayoutType _layoutType = LayoutType.Center;
    public float _textSpan = 1f;
    /// <summary>Entry d is the picture of the digit d.</summary>
    public List<Sprite?> _spriteList = new();

    private int _shownNo = -1;

    public int Length => _componentList.Count;
    public Color _Color { get => _color; set => _color = value; }
    /// <summary>The digits shown now.</summary>
    public string Text => _text;

    protected abstract void InitComponent(T component);
    protected abstract void UpdateComponent(T component, Sprite? sprite, Color color);

    /// <summary>Shows the decimal digits of a number of 0 or more; a negative number changes nothing.</summary>
    public void SetNo(int no)
    {
        if (no < 0) return;
        // The same number again changes nothing and makes no new text.
        if (no == _shownNo && _text.Length > 0) return;
        _shownNo = no;
        SetText(no.ToString(CultureInfo.InvariantCulture), false);
    }

    /// <summary>Shows the number formatted with a numeric format; the result must be digits only.</summary>
    public void SetNo(int no, string textFormat)
    {
        var text = no.ToString(textFormat, CultureInfo.InvariantCulture);
        foreach (var ch in text)
            if (ch < '0' || ch > '9') throw new FormatException($"'{textFormat}' gives '{text}', which is not digits only");
        _shownNo = -1;
        SetText(text, false);
    }

    public void ChangeColor(Color color)
    {
        _color = color;
        UpdateSprites();
    }

    public void ChangeLayout(LayoutType layout)
    {
        _layoutType = layout;
        Place();
    }

    public void ChangeSpan(float span)
    {
        _textSpan = span;
        Place();
    }

    protected void SetText(string text, bool isForcibly)
    {
        if (text == _text && !isForcibly) return;
        _text = text;
        while (_componentList.Count != _text.Length)
        {
            if (_componentList.Count > _text.Length)
            {
                var first = _componentList[0];
                _componentList.RemoveAt(0);
                RemoveDigit(first.Owner);
            }
            else
            {
                var child = NewChild(_componentList.Count.ToString(CultureInfo.InvariantCulture));
                var c = child.AddComponent(new T());
                _componentList.Add(c);
                InitComponent(c);
            }
        }
        UpdateSprites();
        Place();
    }

    /// <summary>Draws every digit with its picture and the colour.</summary>
    public void UpdateSprites()
    {
        for (int i = 0; i < _componentList.Count && i < _text.Length; i++)
        {
            int d = _text[i] - '0';
            var sprite = d >= 0 && d < _spriteList.Count ? _spriteList[d] : null;
            UpdateComponent(_componentList[i], sprite, _color);
        }
    }

    /// <summary>Local x of digit <paramref name="i"/> of <paramref name="n"/> for a layout and span.</summary>
    private static float DigitX(LayoutType layout, int i, int n, float span) => layout switch
    {
        LayoutType.Left => i * span,
        LayoutType.Right => (i - n + 1) * span,
        _ => (i - (n - 1) * 0.5f) * span,
    };

    private void Place()
    {
        int n = _componentList.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _componentList[i].Transform;
            var x = DigitX(_layoutType, i, n, _textSpan);
            if (t is RectTransform r) r.AnchoredPosition = new Vector2(x, 0);
            else t.LocalPosition = new Vector3(x, 0, 0);
        }
    }

    private SceneObject NewChild(string name)
    {
        SceneObject child;
        if (Owner.IsUi)
        {
            child = new SceneObject(name, ui: true);
            child.Rect.AnchorMin = child.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        }
        else child = new SceneObject(name);
        child.Transform.SetParent(Transform);
        Owner.Scene?.Add(child, Transform);
        return child;
    }

    private void RemoveDigit(SceneObject o)
    {
        // Out of the layout at once; the object itself goes at the end of the frame.
        o.SetActive(false);
        if (Owner.Scene != null) Owner.Scene.Destroy(o);
        else o.Transform.SetParent(null);
    }
}

/// <summary>Digits as UI images, each sized to its sprite.</summary>
public sealed class ImageNo : SpriteNo<Image>
{
    public bool _raycastTarget;

    protected override void InitComponent(Image component) => component.RaycastTarget = _raycastTarget;

    protected override void UpdateComponent(Image component, Sprite? sprite, Color color)
    {
        component.Sprite = sprite;
        component.Color = color;
        if (sprite != null) component.Rect.SizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    public void ChangeRaycastTarget(bool isTarget)
    {
        _raycastTarget = isTarget;
        foreach (var c in _componentList) InitComponent(c);
    }
}

/// <summary>Digits as world sprites, drawn in a sorting layer and order of their own.</summary>
public sealed class SpriteRendererNo : SpriteNo<SpriteRenderer>
{
    public string _sortingLayerName = "Default";
    public int _sortingOrder;

    protected override void InitComponent(SpriteRenderer component) => component.SortingOrder = _sortingOrder;

    protected override void UpdateComponent(SpriteRenderer component, Sprite? sprite, Color color)
    {
        component.Sprite = sprite;
        component.Color = color;
    }

    public void ChangeSortingLayerName(string name)
    {
        _sortingLayerName = name;
        foreach (var c in _componentList) InitComponent(c);
    }

    public void ChangeSortingOrder(int order)
    {
        _sortingOrder = order;
        foreach (var c in _componentList) InitComponent(c);
    }
}
