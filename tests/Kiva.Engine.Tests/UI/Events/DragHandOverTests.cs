/*
 * Checks which element gets a drag when several under the pointer could take it: a cell or the
 * list around it, or a carousel inside a list. Cell answers the gate with a flag and counts the
 * drags it begins, while List fills a scroll view with button cells that share one click counter.
 * Each test makes a drag and then checks both sides, that the right element reacted and that the
 * other stayed still.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Events;

public class DragHandOverTests
{
    /// <summary>A list cell with drag handlers that takes a drag only when told to.</summary>
    private sealed class Cell : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDragGate
    {
        public bool Drags { get; set; }
        public int Dragged { get; private set; }

        /// <summary>
        /// Asked before the cell gets a drag; on false the drag goes on to the list, although the
        /// cell has all the drag handlers.
        /// </summary>
        public bool TakesDrag(PointerEventData eventData) => Drags;
        /// <summary>
        /// Counts drags begun, not moves.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) => Dragged++;
        public void OnDrag(PointerEventData eventData) { }
        public void OnEndDrag(PointerEventData eventData) { }
    }

    /// <summary>A 400x400 vertical list of eight 100-high cells, each a button with a <see cref="Cell"/>.</summary>
    private static (ScrollRect List, List<Cell> Cells, int[] Clicks) List(UiFixture ui, Transform parent, bool cellsDrag)
    {
        var scroll = UiControls.ScrollView(parent, "List", new Vector2(400, 400));
        var cells = new List<Cell>();
        // An array of one, so that the click listeners and the returned tuple share the same
        // counter; a plain int would be copied into the tuple at 0.
        var clicks = new int[1];
        for (var i = 0; i < 8; i++)
        {
            var button = UiControls.Button(scroll.Content!, $"Cell{i}", $"第{i + 1}项", new Vector2(0, 100));
            button.OnClick.AddListener(() => clicks[0]++);
            var cell = button.GameObject.AddComponent<Cell>();
            cell.Drags = cellsDrag;
            cells.Add(cell);
        }
        ui.Step(2);
        return (scroll, cells, clicks);
    }

    [Fact]
    public void ADragOnACellThatDoesNotDragScrollsItsListAndClicksNothing()
    {
        using var ui = new UiFixture();
        var (list, cells, clicks) = List(ui, ui.Root, cellsDrag: false);
        var cell = UiFixture.CenterOf(cells[1].RectTransform);

        ui.Drag(cell, cell + new Vector2(0, 150));

        Assert.True(list.Content!.AnchoredPosition.Y > 100, $"the list moved {list.Content.AnchoredPosition.Y}");
        // A cell that turned the drag down must not get its begin event either.
        Assert.All(cells, c => Assert.Equal(0, c.Dragged));
        // The button was pressed and released, but a press that became a drag is not a click.
        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void ACellThatDragsKeepsTheDragAndTheListStays()
    {
        using var ui = new UiFixture();
        var (list, cells, _) = List(ui, ui.Root, cellsDrag: true);
        var cell = UiFixture.CenterOf(cells[1].RectTransform);

        ui.Drag(cell, cell + new Vector2(0, 150));

        // Without the gate's refusal the cell keeps the drag, so none of the 150 reaches the list.
        Assert.Equal(0, list.Content!.AnchoredPosition.Y, 2);
        // One begin for the whole drag, although the pointer moved in five frames.
        Assert.Equal(1, cells[1].Dragged);
    }

    [Fact]
    public void ACarouselInAListTakesSidewaysDragsAndLeavesUpAndDownToTheList()
    {
        using var ui = new UiFixture();
        var (list, _, _) = List(ui, ui.Root, cellsDrag: false);
        var carousel = UiControls.ScrollView(list.Content!, "Carousel", new Vector2(0, 100));
        carousel.Horizontal = true;
        carousel.Vertical = false;
        // The fitter would otherwise set the width itself, and the 1200 given next would not last.
        carousel.Content!.GetComponent<ContentSizeFitter>()!.HorizontalFit = FitMode.Unconstrained;
        // At 1200 the content is much wider than the view, so there is room to scroll sideways.
        carousel.Content.Set(new Vector2(0, 0), new Vector2(0, 1), Vector2.Zero, new Vector2(1200, 0), new Vector2(0, 0.5f));
        // Moves the carousel ahead of the eight cells; as the last of nine 100-high rows it would
        // lie below the 400-high view, out of the pointer's reach.
        carousel.Transform.SetSiblingIndex(0);
        ui.Step(2);
        var at = UiFixture.CenterOf(carousel.RectTransform);

        // Mostly sideways, 120 against 10, so the carousel takes the drag and the list ignores the
        // small upward part.
        ui.Drag(at, at + new Vector2(-120, 10));
        Assert.True(carousel.Content.AnchoredPosition.X < -60, $"the carousel moved {carousel.Content.AnchoredPosition.X}");
        Assert.Equal(0, list.Content!.AnchoredPosition.Y, 2);

        at = UiFixture.CenterOf(carousel.RectTransform);
        var before = carousel.Content.AnchoredPosition.X;
        // Mostly upward, 150 against 15, so the carousel passes the drag to the list and does not
        // follow the sideways part.
        ui.Drag(at, at + new Vector2(15, 150));
        Assert.True(list.Content.AnchoredPosition.Y > 100, $"the list moved {list.Content.AnchoredPosition.Y}");
        Assert.Equal(before, carousel.Content.AnchoredPosition.X, 1);
    }
}
