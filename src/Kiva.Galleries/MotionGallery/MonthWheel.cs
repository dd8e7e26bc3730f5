/*
 * Builds a looping list of 14 rows, of which rows 1 to 12 are months, and turns it by itself.
 * Build wires everything up front and hands the list and the label to the component; from then on
 * the Turn routine moves the scroll position, the list's snap event updates the label through
 * Show, and LateUpdate fades the rows by their distance from the centre. Turning and fading both
 * rely on Row being the height of an item.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;

namespace Kiva.Galleries.MotionGallery;

/// <summary>
/// A three-row month wheel like the birthday step's: a looping list view that snaps its nearest item to the
/// centre after a drag. On its own it turns one month every couple of seconds with an overshooting tween.
/// </summary>
public sealed class MonthWheel : Behaviour
{
    private const float Row = 46f;
    private LoopListView? list;
    private Text? picked;

    public static MonthWheel Build(RectTransform canvas, Vector2 screenCentre)
    {
        var frame = MotionGalleryScene.Place(canvas, "MonthWheel", screenCentre, new Vector2(96, Row * 3));
        var back = frame.GameObject.AddComponent<Image>();
        back.Sprite = BuiltinSprites.RoundedBox;
        back.Type = ImageType.Sliced;
        back.Color = Color.White;
        var band = UiControls.Panel(frame, "Band", new Vector2(86, Row), MotionGalleryScene.Accent.WithAlpha(0.16f));
        band.RaycastTarget = false;
        var view = UiElement.CreateStretched("Viewport", frame);
        view.GameObject.AddComponent<RectMask>();
        var template = UiElement.Create("MonthItem", view);
        // Anchored along the top edge with no extra width, an item is as wide as the viewport and
        // one Row high.
        template.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, Row));
        template.GameObject.AddComponent<LoopListViewItem>();
        UiControls.Label(template, "Number", "", 24, MotionGalleryScene.Ink);
        // Inactive, the template serves only as a pattern and is not drawn as a row itself.
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<LoopListView>();
        list.ItemTemplates.Add(template.GameObject);
        var wheel = frame.GameObject.AddComponent<MonthWheel>();
        wheel.list = list;
        // The label's centre is 87 above the wheel's; with half heights of 14 and 69 that leaves a
        // gap of 4.
        wheel.picked = UiControls.Label(MotionGalleryScene.Place(canvas, "Picked", screenCentre + new Vector2(0, Row * 1.5f + 18), new Vector2(120, 28)),
            "PickedMonth", "", 18, MotionGalleryScene.Ink.WithAlpha(0.7f));
        // Subscribed before the list is filled and moved, so the label can catch the starting
        // month too.
        list.OnSnapNearestChanged.AddListener((_, item) => wheel.Show(item.ItemIndex));
        // One blank row before and after the twelve months lets January and December reach the centre.
        list.InitListView(14, (l, i) =>
        {
            // The name must stay the same as that of the template object created above.
            var item = l.NewListViewItem("MonthItem");
            if (item is null) return null;
            item.GetComponentInChildren<Text>()!.Value = i is >= 1 and <= 12 ? $"{i:00}月" : "";
            return item;
        });
        list.MovePanelToItemIndex(5, 0);
        list.FinishSnapImmediately();
        return wheel;
    }

    private void Show(int itemIndex)
    {
        // The blank rows 0 and 13 leave the last month standing.
        if (picked is not null && itemIndex is >= 1 and <= 12) picked.Value = $"生日 · {itemIndex} 月";
    }

    protected override void Start() => StartRoutine(Turn());

    private System.Collections.IEnumerator Turn()
    {
        var step = 1;
        while (true)
        {
            yield return new WaitForSeconds(1.4f);
            // During a drag the user owns the scroll position, so this turn is skipped.
            if (list is null || list.IsDragging) continue;
            var target = list.ScrollPosition + step * Row;
            // Three rows show at once, so the top row runs from 0 to 11. At 506 (row 11, December
            // centred) the next target would be 552, so the direction flips and the target becomes
            // 460.
            if (target < 0 || target > Row * 11)
            {
                step = -step;
                target = list.ScrollPosition + step * Row;
            }
            // Half a second fits within the 1.4 s wait, so one turn ends before the next begins.
            Tween.To(() => list.ScrollPosition, v => list.ScrollPosition = v, target, 0.5f).SetEase(Ease.OutBack).SetTarget(list);
        }
    }

    protected override void LateUpdate()
    {
        if (list is null) return;
        // Refreshes the distances first, since the loop below reads them.
        list.UpdateAllShownItemSnapData();
        for (var i = 0; i < list.ShownItemCount; i++)
        {
            var item = list.GetShownItemByIndex(i)!;
            var text = item.GetComponentInChildren<Text>()!;
            // The centred row is opaque; a neighbour 46 away would get 0.23 and is held at 0.25.
            text.Color = MotionGalleryScene.Ink.WithAlpha(Math.Clamp(1 - MathF.Abs(item.DistanceWithViewPortSnapCenter) / 60f, 0.25f, 1f));
        }
    }
}
