/*
 * Each item carries two positions: lastpostion, where a move starts, and postion, where it ends.
 * Init lays the items out and centres one. A press sets isScroll, and Update then feeds touch
 * deltas to MoveItems; the release leaves the last moveVector to MoveBack, which lets it decay,
 * rereads the positions through UpdataPostion and calls MoveToItemID. That starts Moving, which
 * eases the items by one shared shift and tells the newly centred one. The moving and flinging
 * fields hold these routines so that a press can stop them.
 */
using System.Collections;
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Engine.UI.Templates;

namespace AvatarModule.Scripts.UI;

/// <summary>
/// A paged carousel: its items stand in a row (or a column), each scaled by its distance from the centre; a
/// finger drags them, a release flings them on briefly, and the item nearest the centre then snaps there with a
/// back-ease-out that overshoots a little.
/// </summary>
[TemplateComponent]
public sealed class FScrollPage : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float MaxStep = 60f;
    public const float MoveSeconds = 0.35f;
    public const float FlingSeconds = 0.35f;
    public const float FlingStopSpeed = 0.5f;

    public bool IsAutoInit = true;
    public RectTransform? Content;
    public Vector2 Margin;
    public Vector2 ScrollSize;
    public FSlideType SlideType;
    /// <summary>
    /// Works as drag resistance in two places. At 0 a drag step is a little over 2.2 times the
    /// finger's delta and the fling keeps 0.9 of its speed per frame; at 1 the figures are about
    /// 0.2 and 0.75.
    /// </summary>
    public float SlideCoefficient;
    /// <summary>
    /// Extra scale of a centred item: 0.2 shows it at 1.2 times its size, falling to 1 at one item
    /// span from the centre.
    /// </summary>
    public float PicthScale;

    public List<FScollObject> ScollList = new();
    public bool isScroll;
    public Vector2 moveVector;
    public Vector2 mouseVector;
    public int NowItemID;

    private Routine? moving;
    private Routine? flinging;

    protected override void Start()
    {
        if (IsAutoInit) Init(0);
    }

    public void Init(int defaultId) => Init(defaultId, null);

    /// <summary>Lays the items out: the content's children in order, or the given items in the map's order under their ids.</summary>
    public void Init(int defaultId, IReadOnlyDictionary<string, Component>? items)
    {
        ScollList = new List<FScollObject>();
        if (Content is null) return;
        Content.AnchorMin = Content.AnchorMax = Content.Pivot = new Vector2(0.5f, 0.5f);
        Content.AnchoredPosition = Vector2.Zero;
        var place = 0;
        if (items is null)
        {
            // The child index serves as both id and place, so a child without a rectangle leaves a
            // gap in the row. The map branch below counts only the accepted items and leaves none.
            for (var i = 0; i < Content.ChildCount; i++)
                if (Content.GetChild(i) is RectTransform rect) Add(rect, rect.GameObject.GetComponent<IFScrollItem>(), i, i);
        }
        else
        {
            foreach (var (key, item) in items)
            {
                if (!int.TryParse(key, out var id) || item.GameObject.Transform is not RectTransform rect)
                {
                    Debugger.LogWarning("FScrollPage: item " + key + " has no whole-number id or no rectangle");
                    continue;
                }
                Add(rect, item as IFScrollItem, id, place++);
            }
        }
        if (ScollList.Count == 0) return;
        // With no current item, the first move also reports its target through OnScrollPitch; a
        // kept id equal to the default would suppress that call.
        NowItemID = -1;
        MoveToItemID(defaultId);
    }

    private void Add(RectTransform rect, IFScrollItem? item, int id, int place)
    {
        item?.OnScrollInit(this, id);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = ScrollSize;
        // Place 0 sits at the centre and later ones go right or down: with a width of 200 and a
        // margin of 20, place 2 is at x = 440. Vertical places are negative because y grows
        // upwards.
        var at = SlideType == FSlideType.Horizontal
            ? new Vector2((ScrollSize.X + Margin.X) * place, 0)
            : new Vector2(0, -(ScrollSize.Y + Margin.Y) * place);
        rect.AnchoredPosition = at;
        // Both positions start equal, which MoveToItemID relies on when it adds its shift to
        // postion.
        var entry = new FScollObject { rectTransform = rect, countID = id, postion = at, lastpostion = at };
        ScollList.Add(entry);
        Rescale(entry);
    }

    protected override void Update()
    {
        if (!isScroll) return;
        // Without a touch the previous moveVector stays in force, and after the release it is the
        // fling's starting speed.
        if (Input.TouchCount > 0)
        {
            var d = Input.GetTouch(0).DeltaPosition;
            moveVector = SlideType == FSlideType.Horizontal ? new Vector2(d.X, 0) : new Vector2(0, d.Y);
        }
        MoveItems(moveVector);
    }

    public void OnPointerDown(PointerEventData eventData) => OnScrollDown();

    public void OnPointerUp(PointerEventData eventData) => OnScrollUp();

    /// <summary>
    /// Leaving the rectangle counts as a release. When an exit and an up both arrive for one press,
    /// the isScroll check in OnScrollUp lets only the first start a fling.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => OnScrollUp();

    /// <summary>A press on the carousel or an item stops whatever it was doing.</summary>
    public void OnScrollDown()
    {
        if (isScroll) return;
        isScroll = true;
        StopRoutine(flinging);
        StopRoutine(moving);
        moveVector = Vector2.Zero;
    }

    public void OnScrollUp()
    {
        if (!isScroll) return;
        isScroll = false;
        mouseVector = Vector2.Zero;
        StopRoutine(flinging);
        flinging = StartRoutine(MoveBack());
    }

    /// <summary>Every item's place now becomes both its target and its starting place.</summary>
    public void UpdataPostion()
    {
        foreach (var o in ScollList)
        {
            if (o.rectTransform is null) continue;
            o.postion = o.lastpostion = o.rectTransform.AnchoredPosition;
        }
    }

    /// <summary>Moves the item with that id (the first item when none has it) to the centre.</summary>
    public void MoveToItemID(int id)
    {
        if (ScollList.Count == 0) return;
        StopRoutine(moving);
        // Among duplicate ids the last item wins. The shift is the negated start of the target: a
        // target at x = 440 moves the whole row by -440 and so ends at zero.
        var target = ScollList.LastOrDefault(o => o.countID == id) ?? ScollList[0];
        var shift = -target.lastpostion;
        foreach (var o in ScollList) o.postion += shift;
        moving = StartRoutine(Moving(target, shift));
    }

    /// <summary>Back-ease-out with the usual overshoot.</summary>
    public static float BackOut(float x)
    {
        // This constant gives an overshoot of about 10 percent. The curve runs from 0 at x = 0
        // through about 1.088 at x = 0.5 to exactly 1 at x = 1.
        const float s = 1.70158f;
        var t = x - 1;
        return t * t * ((s + 1) * t + s) + 1;
    }

    private IEnumerator Moving(FScollObject target, Vector2 shift)
    {
        var t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            // The time share is capped at 1, so a long last frame still lands on the target.
            // Positions are computed from lastpostion rather than added up, so no rounding error
            // builds up.
            var f = BackOut(Math.Min(t / MoveSeconds, 1f));
            foreach (var o in ScollList)
            {
                if (o.rectTransform is null) continue;
                o.rectTransform.AnchoredPosition = o.lastpostion + shift * f;
                Rescale(o);
            }
            if (t >= MoveSeconds) break;
            yield return null;
        }
        yield return null;
        // The end of this move becomes the start of the next. OnScrollPitch follows only when the
        // centred id has changed, so snapping back to the same item stays silent.
        foreach (var o in ScollList) o.lastpostion = o.postion;
        if (target.countID != NowItemID) target.rectTransform?.GameObject.GetComponent<IFScrollItem>()?.OnScrollPitch();
        NowItemID = target.countID;
        yield return null;
    }

    private IEnumerator MoveBack()
    {
        var released = Time.Now;
        // Share of speed kept per frame: a coefficient of 0.5 gives 1 - 0.175 = 0.825, so a speed
        // of 20 drops to 16.5 after one step.
        var keep = 1 - Math.Clamp(SlideCoefficient * 0.15f + 0.1f, 0f, 1f);
        while (moveVector.Length() >= FlingStopSpeed && Time.Now - released < FlingSeconds)
        {
            MoveItems(moveVector);
            moveVector *= keep;
            yield return null;
        }
        FScollObject? nearest = null;
        foreach (var o in ScollList)
        {
            if (o.rectTransform is null) continue;
            if (nearest is null || o.rectTransform.AnchoredPosition.Length() < nearest.rectTransform!.AnchoredPosition.Length()) nearest = o;
        }
        // A press may have cut a move short, leaving postion at the old target. Both positions
        // must be reread from the screen before MoveToItemID derives its shift from them.
        UpdataPostion();
        if (nearest is not null) MoveToItemID(nearest.countID);
    }

    /// <summary>Moves every item by a drag step, at most 60 pixels a frame on each axis.</summary>
    private void MoveItems(Vector2 delta)
    {
        if (delta.LengthSquared() < 1e-10f) return;
        // The cap applies to the raw delta, before the factor. With a coefficient of 0.6 and a
        // 0.02 s frame the factor is 1.02, so a delta of 100 becomes 60 and then 61.2.
        var step = Vector2.Clamp(delta, new Vector2(-MaxStep), new Vector2(MaxStep)) * (2 * (1.1f - SlideCoefficient) + Time.DeltaTime);
        foreach (var o in ScollList)
        {
            if (o.rectTransform is null) continue;
            o.rectTransform.AnchoredPosition += step;
            Rescale(o);
        }
    }

    private void Rescale(FScollObject o)
    {
        if (o.rectTransform is null) return;
        var span = SlideType == FSlideType.Horizontal ? ScrollSize.X + Margin.X : ScrollSize.Y + Margin.Y;
        // Distance is measured in item spans and capped at 1. With a span of 200 and PicthScale
        // 0.2, an item 50 away gets 0.75 * 0.2 + 1 = 1.15; a span of zero or less leaves the scale
        // at 1.
        var away = span > 0 ? Math.Min(o.rectTransform.AnchoredPosition.Length() / span, 1f) : 1f;
        var s = (1 - away) * PicthScale + 1;
        o.rectTransform.LocalScale = new Vector3(s, s, 1);
    }
}
