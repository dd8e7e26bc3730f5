using System.Numerics;

namespace Kiva.Engine.UI;

public enum ListDirection
{
    TopToBottom,
    LeftToRight,
}

/// <summary>
/// A scrolling list that makes items only for the entries in view and recycles them: the list asks its
/// owner for the item of an entry (<see cref="InitListView"/>), which takes one from the list's pools with
/// <see cref="NewListViewItem"/>. It scrolls by dragging with inertia, never past its first or last item, and,
/// with snapping on, comes to rest with the nearest item's snap point on the viewport's. It reports the item
/// nearest to the snap point whenever that changes (<see cref="OnSnapNearestChanged"/>) and the item it came to
/// rest on (<see cref="OnSnapItemFinished"/>).
/// </summary>
public sealed class LoopListView : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IDragGate
{
    private readonly List<LoopListViewItem> shown = new();
    private readonly Dictionary<string, List<LoopListViewItem>> pools = new();
    private List<float> sizes = new();
    private Func<LoopListView, int, LoopListViewItem?>? getItem;
    private float position;
    private float velocity;
    private float previousPosition;
    private float dragStartPosition;
    private float dragStartPointer;
    private bool snapping;
    private bool needsSnap;
    private int snapIndex = -1;
    private int nearest = -1;

    /// <summary>The visible area; the list's own rectangle unless set.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Where items are placed; the viewport unless set.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Item templates (objects carrying a <see cref="LoopListViewItem"/>), found by object name.</summary>
    public List<GameObject> ItemTemplates { get; set; } = new();

    public ListDirection Direction { get; set; }

    public float ItemSpacing { get; set; }

    public bool SnapEnabled { get; set; } = true;

    /// <summary>Where items snap to, from the viewport's leading edge (0) to its trailing edge (1).</summary>
    public float ViewportSnapPivot { get; set; } = 0.5f;

    /// <summary>Which point of an item snaps, from its leading edge (0) to its trailing edge (1).</summary>
    public float ItemSnapPivot { get; set; } = 0.5f;

    /// <summary>How quickly a snap closes in (per second).</summary>
    public float SnapSpeed { get; set; } = 12f;

    /// <summary>Coasting slower than this (canvas units per second) stops and snaps.</summary>
    public float SnapStartSpeed { get; set; } = 80f;

    public float DecelerationRate { get; set; } = 0.135f;

    public EngineEvent<LoopListView, LoopListViewItem> OnSnapNearestChanged { get; } = new();

    public EngineEvent<LoopListView, LoopListViewItem> OnSnapItemFinished { get; } = new();

    public int ItemTotalCount => sizes.Count;

    public int ShownItemCount => shown.Count;

    /// <summary>The entry nearest to the snap point, or -1 for an empty list.</summary>
    public int CurrentSnapNearestItemIndex => nearest;

    public bool IsDragging { get; private set; }

    public bool IsSnapping => snapping;

    /// <summary>How far the list has scrolled: the viewport's leading edge from the first item's.</summary>
    public float ScrollPosition
    {
        get => position;
        set
        {
            position = Math.Clamp(value, 0, MaxPosition);
            Refresh();
        }
    }

    private RectTransform ViewRect => Viewport.Alive() ? Viewport : RectTransform;

    private RectTransform ItemParent => Content.Alive() ? Content : ViewRect;

    private bool Vertical => Direction == ListDirection.TopToBottom;

    private float ViewLength => Vertical ? ViewRect.Rect.Height : ViewRect.Rect.Width;

    private float MaxPosition => Math.Max(0, TotalLength - ViewLength);

    private float TotalLength
    {
        get
        {
            var total = 0f;
            for (var i = 0; i < sizes.Count; i++) total += SizeOf(i);
            return total + ItemSpacing * Math.Max(0, sizes.Count - 1);
        }
    }

    private float DefaultSize
    {
        get
        {
            foreach (var s in sizes)
                if (s > 0) return s;
            foreach (var t in ItemTemplates)
                if (t.Alive() && t.Transform is RectTransform rt) return Math.Max(1, Vertical ? rt.Rect.Height : rt.Rect.Width);
            return 100f;
        }
    }

    private float SizeOf(int i) => sizes[i] > 0 ? sizes[i] : DefaultSize;

    private float StartOf(int i)
    {
        var start = 0f;
        for (var k = 0; k < i; k++) start += SizeOf(k) + ItemSpacing;
        return start;
    }

    private float SnapPoint => position + ViewLength * ViewportSnapPivot;

    private float SnapPositionFor(int index) => Math.Clamp(StartOf(index) + SizeOf(index) * ItemSnapPivot - ViewLength * ViewportSnapPivot, 0, MaxPosition);

    /// <summary>Starts the list with <paramref name="count"/> entries; <paramref name="onGetItemByIndex"/> makes the item of an entry.</summary>
    public void InitListView(int count, Func<LoopListView, int, LoopListViewItem?> onGetItemByIndex)
    {
        getItem = onGetItemByIndex;
        SetListItemCount(count, resetPosition: true);
    }

    /// <summary>Changes the number of entries; the items in view are made again.</summary>
    public void SetListItemCount(int count, bool resetPosition = true)
    {
        count = Math.Max(0, count);
        var old = sizes;
        sizes = Enumerable.Range(0, count).Select(i => i < old.Count ? old[i] : 0f).ToList();
        if (resetPosition)
        {
            position = 0;
            velocity = 0;
            snapping = false;
        }
        RefreshAllShownItem();
    }

    /// <summary>An item from the pool of a template (a new copy when the pool is empty), active and ready to fill.</summary>
    public LoopListViewItem? NewListViewItem(string templateName)
    {
        if (pools.TryGetValue(templateName, out var pool))
        {
            for (var i = pool.Count - 1; i >= 0; i--)
            {
                var pooled = pool[i];
                pool.RemoveAt(i);
                if (!pooled.Alive()) continue;
                pooled.GameObject.SetActive(true);
                return pooled;
            }
        }
        var template = ItemTemplates.FirstOrDefault(t => t.Alive() && t.Name == templateName);
        if (template is null)
        {
            Log.Error($"List {Name} has no item template named {templateName}");
            return null;
        }
        var copy = Instantiate(template, ItemParent);
        copy.Name = templateName;
        copy.SetActive(true);
        var item = copy.GetComponent<LoopListViewItem>() ?? copy.AddComponent<LoopListViewItem>();
        item.TemplateName = templateName;
        item.ParentListView = this;
        return item;
    }

    /// <summary>Scrolls so that entry <paramref name="index"/> starts <paramref name="offset"/> below (or right of) the viewport's leading edge.</summary>
    public void MovePanelToItemIndex(int index, float offset)
    {
        if (sizes.Count == 0) return;
        index = Math.Clamp(index, 0, sizes.Count - 1);
        velocity = 0;
        snapping = false;
        needsSnap = true;
        position = Math.Clamp(StartOf(index) - offset, 0, MaxPosition);
        Refresh();
    }

    /// <summary>Makes every item in view again through the owner's callback.</summary>
    public void RefreshAllShownItem()
    {
        foreach (var item in shown.ToArray()) Recycle(item);
        shown.Clear();
        Refresh();
    }

    /// <summary>Ends a snap (or starts and ends one) at once, and reports the item it rests on.</summary>
    public void FinishSnapImmediately()
    {
        if (!SnapEnabled || sizes.Count == 0) return;
        var index = snapping && snapIndex >= 0 ? snapIndex : NearestIndex();
        velocity = 0;
        snapping = false;
        needsSnap = false;
        position = SnapPositionFor(index);
        Refresh();
        if (GetShownItemByItemIndex(index) is { } item) OnSnapItemFinished.Invoke(this, item);
    }

    /// <summary>Recomputes every shown item's distance from the snap point.</summary>
    public void UpdateAllShownItemSnapData()
    {
        var snap = SnapPoint;
        foreach (var item in shown)
        {
            var center = StartOf(item.ItemIndex) + SizeOf(item.ItemIndex) * ItemSnapPivot;
            item.DistanceWithViewPortSnapCenter = Vertical ? snap - center : center - snap;
        }
    }

    /// <summary>The i-th item in view, in list order.</summary>
    public LoopListViewItem? GetShownItemByIndex(int i) => i >= 0 && i < shown.Count ? shown[i] : null;

    public LoopListViewItem? GetShownItemByItemIndex(int itemIndex) => shown.FirstOrDefault(s => s.ItemIndex == itemIndex);

    private int NearestIndex()
    {
        var snap = SnapPoint;
        var best = -1;
        var bestDistance = float.MaxValue;
        var start = 0f;
        for (var i = 0; i < sizes.Count; i++)
        {
            var d = MathF.Abs(start + SizeOf(i) * ItemSnapPivot - snap);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
            start += SizeOf(i) + ItemSpacing;
        }
        return best;
    }

    private void Recycle(LoopListViewItem item)
    {
        if (!item.Alive()) return;
        item.ItemIndex = -1;
        item.GameObject.SetActive(false);
        if (!pools.TryGetValue(item.TemplateName, out var pool)) pools[item.TemplateName] = pool = new();
        pool.Add(item);
    }

    /// <summary>Makes and places the items in view, recycles the others, and reports a new nearest item.</summary>
    private void Refresh()
    {
        if (getItem is null) return;
        position = Math.Clamp(position, 0, MaxPosition);
        for (var pass = 0; pass < 3; pass++)
        {
            var (first, last) = VisibleRange();
            foreach (var item in shown.ToArray())
            {
                if (item.Alive() && item.ItemIndex >= first && item.ItemIndex <= last) continue;
                Recycle(item);
                shown.Remove(item);
            }
            var grew = false;
            for (var i = first; i <= last && i >= 0; i++)
            {
                if (shown.Any(s => s.ItemIndex == i)) continue;
                var item = getItem(this, i);
                if (item is null) continue;
                item.ItemIndex = i;
                item.ParentListView = this;
                if (item.Transform.Parent != ItemParent) item.Transform.SetParent(ItemParent, false);
                var r = item.RectTransform.Rect;
                var size = Math.Max(1, Vertical ? r.Height : r.Width);
                if (MathF.Abs(size - SizeOf(i)) > 0.01f) grew = true;
                sizes[i] = size;
                shown.Add(item);
            }
            shown.Sort((a, b) => a.ItemIndex.CompareTo(b.ItemIndex));
            if (!grew) break;
        }
        foreach (var item in shown) Place(item);
        UpdateAllShownItemSnapData();
        var now = sizes.Count == 0 ? -1 : NearestIndex();
        if (now != nearest)
        {
            nearest = now;
            if (GetShownItemByItemIndex(now) is { } item) OnSnapNearestChanged.Invoke(this, item);
        }
    }

    private (int First, int Last) VisibleRange()
    {
        if (sizes.Count == 0) return (0, -1);
        var end = position + ViewLength;
        int first = -1, last = -1;
        var start = 0f;
        for (var i = 0; i < sizes.Count; i++)
        {
            var size = SizeOf(i);
            if (first < 0 && start + size > position) first = i;
            if (start < end) last = i;
            start += size + ItemSpacing;
        }
        return first < 0 ? (sizes.Count - 1, sizes.Count - 1) : (first, Math.Max(first, last));
    }

    private void Place(LoopListViewItem item)
    {
        var rt = item.RectTransform;
        var start = StartOf(item.ItemIndex) - position;
        var size = SizeOf(item.ItemIndex);
        var aMin = rt.AnchorMin;
        var aMax = rt.AnchorMax;
        var ap = rt.AnchoredPosition;
        if (Vertical)
        {
            aMin.Y = aMax.Y = 1;
            ap.Y = -start - size * (1 - rt.Pivot.Y);
        }
        else
        {
            aMin.X = aMax.X = 0;
            ap.X = start + size * rt.Pivot.X;
        }
        if (aMin != rt.AnchorMin || aMax != rt.AnchorMax || ap != rt.AnchoredPosition) rt.Set(aMin, aMax, ap, rt.SizeDelta);
    }

    protected internal override void LateUpdate()
    {
        if (getItem is null) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        if (IsDragging)
        {
            if (dt > 0) velocity = float.Lerp(velocity, (position - previousPosition) / dt, Math.Min(1, dt * 10));
        }
        else if (dt > 0)
        {
            if (velocity != 0 && !snapping)
            {
                velocity *= MathF.Pow(DecelerationRate, dt);
                position += velocity * dt;
                if (position <= 0 || position >= MaxPosition) velocity = 0;
                if (MathF.Abs(velocity) < (SnapEnabled ? SnapStartSpeed : 1)) velocity = 0;
            }
            if (velocity == 0 && SnapEnabled && needsSnap && !snapping && sizes.Count > 0)
            {
                snapping = true;
                snapIndex = NearestIndex();
            }
            if (snapping) StepSnap(dt);
        }
        previousPosition = position;
        Refresh();
    }

    private void StepSnap(float dt)
    {
        var target = SnapPositionFor(snapIndex);
        position = float.Lerp(position, target, 1 - MathF.Exp(-SnapSpeed * dt));
        if (MathF.Abs(position - target) >= 0.5f) return;
        position = target;
        snapping = false;
        needsSnap = false;
        Refresh();
        if (GetShownItemByItemIndex(snapIndex) is { } item) OnSnapItemFinished.Invoke(this, item);
    }

    private float PointerAlong(PointerEventData e)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, e.PressEventCamera, out var local);
        return Vertical ? local.Y : -local.X;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = 0;

    /// <summary>It scrolls one way, so it leaves a drag mostly the other way to its parents.</summary>
    public bool TakesDrag(PointerEventData eventData)
    {
        if (!eventData.IsLeftButton) return false;
        var d = eventData.Position - eventData.PressPosition;
        return Vertical ? MathF.Abs(d.Y) >= MathF.Abs(d.X) : MathF.Abs(d.X) >= MathF.Abs(d.Y);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        snapping = false;
        velocity = 0;
        dragStartPosition = position;
        previousPosition = position;
        dragStartPointer = PointerAlong(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsDragging) return;
        position = Math.Clamp(dragStartPosition + PointerAlong(eventData) - dragStartPointer, 0, MaxPosition);
        Refresh();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        needsSnap = true;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (sizes.Count == 0) return;
        velocity = 0;
        snapping = false;
        needsSnap = true;
        var step = Vertical ? -eventData.ScrollDelta.Y : eventData.ScrollDelta.Y;
        position = Math.Clamp(position + step * DefaultSize, 0, MaxPosition);
        Refresh();
    }
}
