using System.Numerics;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.UI;

/// <summary>A list controller on the same object as an <see cref="InfiniteScroll"/>: it fills the rows.</summary>
public interface IInfiniteScrollSetup
{
    void setMax(int n);
    void OnPostSetupItems();
    void OnUpdateItem(int itemCount, SceneObject obj);
}

/// <summary>
/// A recycled scrolling list: the scroll view's content. Whenever it becomes active it makes its
/// rows from the prototype (one per row that carries content) and lets the controllers fill them;
/// whenever it becomes inactive it removes them. While rows exist, a row that has scrolled more
/// than two rows beyond the start is moved to the far end (and back again), and the controllers are
/// told which index it shows now.
/// </summary>
public sealed class InfiniteScroll : Component
{
    public enum Direction { Vertical = 0, Horizontal = 1 }

    public RectTransform? itemPrototype;
    public int instantateItemCount = 10;
    public Direction direction = Direction.Vertical;
    /// <summary>The row object now shows index n.</summary>
    public event Action<int, SceneObject>? onUpdateItem;
    public readonly LinkedList<RectTransform> itemList = new();
    public float diffPreFramePosition;
    public int currentItemNo;
    private RectTransform? _rectTransform;
    private float _itemScale = -1;
    private readonly List<IInfiniteScrollSetup> _controllers = new(2);

    private RectTransform RectTransformCached => _rectTransform ??= Rect;

    /// <summary>Row length along the scroll axis, measured once from the prototype.</summary>
    public float ItemScale
    {
        get
        {
            if (_itemScale < 0 && itemPrototype != null)
                _itemScale = direction == Direction.Vertical ? itemPrototype.SizeDelta.Y : itemPrototype.SizeDelta.X;
            return _itemScale;
        }
    }

    /// <summary>Rows are being shown (the list was built and not torn down since).</summary>
    public bool HasRows => itemList.Count > 0;

    protected override void OnEnable() => Build();

    protected override void OnDisable() => TearDown();

    private void Build()
    {
        if (itemPrototype == null || rowTemplate == null || CommonData._storageAll == null) return;
        // 1. The controllers beside this list.
        _controllers.Clear();
        foreach (var c in Owner.Components) if (c is IInfiniteScrollSetup s) _controllers.Add(s);
        // 2. How many rows: every invited kind and the next one to invite, or the 19 items.
        if (IsActiveObject("tanukiPanel"))
        {
            int count = 0;
            foreach (var e in MenuDialogs.Entries(CommonData._storageAll)) if (e.isMeet == 1) count++;
            int n = count < Const.ANIMAL_MAX ? count + 1 : count;
            foreach (var c in _controllers) c.setMax(n);
            instantateItemCount = n;
        }
        if (IsActiveObject("toolPanel"))
        {
            foreach (var c in _controllers) c.setMax(ItemCount);
            instantateItemCount = ItemCount;
        }
        // 3. The scroll view scrolls along this list's axis, with this rectangle as its content.
        var scroll = Transform.Parent?.Owner.GetComponent<ScrollRect>();
        if (scroll != null)
        {
            scroll.Horizontal = direction == Direction.Horizontal;
            scroll.Vertical = direction == Direction.Vertical;
            scroll.Content = RectTransformCached;
            scroll.StopMovement();
        }
        // 4. The rows, named "0", "1", … .
        itemPrototype.Owner.SetActive(false);
        float l = ItemScale;
        for (int i = 0; i < instantateItemCount; i++)
        {
            var row = MakeRow(i);
            row.Rect.AnchoredPosition = direction == Direction.Horizontal ? new Vector2(l * i, 0) : new Vector2(0, -l * i);
            itemList.AddLast(row.Rect);
            row.SetActive(true);
            foreach (var c in _controllers) c.OnUpdateItem(i, row);
        }
        // 5-6. The controllers finish; the list starts at its beginning.
        foreach (var c in _controllers) c.OnPostSetupItems();
        var rt = RectTransformCached;
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, 0);
        diffPreFramePosition = 0;
        currentItemNo = 0;
        CullRows(rt);
    }

    /// <summary>Rows of the tool page: one per item.</summary>
    public static int ItemCount => CommonData.items.Length > 0 ? CommonData.items.Length : TableValidation.ITEM_COUNT;

    private SceneObject MakeRow(int i)
    {
        var template = itemPrototype!.Owner;
        var row = (rowTemplate ?? throw new InvalidOperationException("the list has no row template")).Build();
        row.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.SetActive(false);
        var r = row.Rect;
        var p = template.Rect;
        r.AnchorMin = p.AnchorMin; r.AnchorMax = p.AnchorMax; r.Pivot = p.Pivot; r.SizeDelta = p.SizeDelta;
        if (row.GetComponent<CanvasGroup>() == null) row.AddComponent(new CanvasGroup());
        Scene.Add(row, Transform);
        return row;
    }

    /// <summary>The template the prototype row was made from: each row is a new copy of it.</summary>
    public Prefab? rowTemplate;

    private void TearDown()
    {
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var o = children[i].Owner;
            if (itemPrototype != null && o == itemPrototype.Owner) continue;
            o.SetActive(false);
            Scene.Destroy(o);
        }
        itemList.Clear();
    }

    private bool IsActiveObject(string name)
    {
        var o = Owner.Scene?.Find(name);
        return o != null && o.ActiveInHierarchy;
    }

    protected override void Update()
    {
        if (itemList.Count == 0) return;
        float l = ItemScale;
        if (l <= 0) return;
        var rt = RectTransformCached;
        float p = direction == Direction.Horizontal ? rt.AnchoredPosition.X : -rt.AnchoredPosition.Y;
        // Scrolled on: the first row goes to the end.
        while (p - diffPreFramePosition < -2 * l)
        {
            diffPreFramePosition -= l;
            var node = itemList.First!;
            itemList.RemoveFirst();
            itemList.AddLast(node);
            var item = node.Value;
            float pos = l * (instantateItemCount + currentItemNo);
            item.AnchoredPosition = direction == Direction.Horizontal ? new Vector2(pos, 0) : new Vector2(0, -pos);
            onUpdateItem?.Invoke(currentItemNo + instantateItemCount, item.Owner);
            currentItemNo++;
        }
        // Scrolled back: the last row comes to the front.
        while (p - diffPreFramePosition > 0 && currentItemNo > 0)
        {
            diffPreFramePosition += l;
            var node = itemList.Last!;
            itemList.RemoveLast();
            itemList.AddFirst(node);
            currentItemNo--;
            var item = node.Value;
            float pos = l * currentItemNo;
            item.AnchoredPosition = direction == Direction.Horizontal ? new Vector2(pos, 0) : new Vector2(0, -pos);
            onUpdateItem?.Invoke(currentItemNo, item.Owner);
        }
        CullRows(rt);
    }

    /// <summary>
    /// Rows wholly outside the scroll view are not drawn (their group's alpha is 0): the view's mask
    /// would clip them anyway, and skipping them keeps a long list as cheap to draw as a short one.
    /// </summary>
    private void CullRows(RectTransform content)
    {
        var view = Transform.Parent?.Owner.Rect;
        if (view == null || direction != Direction.Vertical) return;
        float top = -content.AnchoredPosition.Y, bottom = top - view.Size.Y;
        for (var n = itemList.First; n != null; n = n.Next)
        {
            var r = n.Value;
            float rowTop = r.AnchoredPosition.Y + (1 - r.Pivot.Y) * r.SizeDelta.Y;
            float rowBottom = rowTop - r.SizeDelta.Y;
            var group = r.Owner.GetComponent<CanvasGroup>();
            if (group == null) continue;
            float alpha = rowBottom < top && rowTop > bottom ? 1 : 0;
            if (group.Alpha != alpha) group.Alpha = alpha;
        }
    }

    /// <summary>The rows in their order on screen, first to last (active and hidden ones).</summary>
    public IEnumerable<RectTransform> Rows => itemList;
}

/// <summary>
/// The controller of a list whose first <see cref="max"/> rows carry content: a row beyond them is
/// hidden, the others show their index (a tanuki list row or an item row among the row's children).
/// </summary>
public sealed class ItemControllerLimited : Component, IInfiniteScrollSetup
{
    public int max = 30;
    private Action<int, SceneObject>? _handler;

    public void setMax(int n) => max = n;

    public void OnPostSetupItems()
    {
        var scroll = Owner.GetComponent<InfiniteScroll>();
        if (scroll == null) return;
        _handler ??= OnUpdateItem;
        scroll.onUpdateItem -= _handler;
        scroll.onUpdateItem += _handler;
        var view = Transform.Parent?.Owner.GetComponent<ScrollRect>();
        if (view != null) view.Elasticity = 0.1f;
        var rt = Rect;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, scroll.ItemScale * max);
    }

    public void OnUpdateItem(int itemCount, SceneObject obj)
    {
        if (itemCount < max)
        {
            obj.SetActive(true);
            obj.GetComponentInChildren<BaseCharaList>(includeInactive: true)?.UpdateTanukiItem(itemCount);
            obj.GetComponentInChildren<ItemList>(includeInactive: true)?.UpdateItems(itemCount);
        }
        else obj.SetActive(false);
    }
}
