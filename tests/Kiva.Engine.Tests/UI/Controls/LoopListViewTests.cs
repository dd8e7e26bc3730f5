/*
 * Checks a list that creates just the rows in view and reuses them, and that snaps a row to the
 * centre of the view. Wheel builds the list and notes each index its callback is asked for. With
 * rows 60 high in a 300-high view, five rows show and the centred one is two below the top; most
 * expected numbers follow from this.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Controls;

public class LoopListViewTests
{
    /// <summary>A five-row wheel (300 high, 60 per row) of <paramref name="count"/> entries.</summary>
    private static LoopListView Wheel(UiFixture ui, int count, List<int> made)
    {
        var view = UiElement.Create("Wheel", ui.Root, Vector2.Zero, new Vector2(200, 300));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var template = UiElement.Create("Row", view);
        template.Set(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 60));
        template.GameObject.AddComponent<LoopListViewItem>();
        // The template is only copied from; while inactive it does not show as a row itself.
        template.GameObject.SetActive(false);
        var list = view.GameObject.AddComponent<LoopListView>();
        // Must come before InitListView, whose callback asks for the template by the name "Row".
        list.ItemTemplates.Add(template.GameObject);
        list.InitListView(count, (l, i) =>
        {
            made.Add(i);
            return l.NewListViewItem("Row");
        });
        ui.Step();
        return list;
    }

    [Fact]
    public void OnlyTheRowsInViewExistAndScrolledOutRowsAreReused()
    {
        using var ui = new UiFixture();
        var made = new List<int>();
        var list = Wheel(ui, 45, made);
        Assert.Equal(5, list.ShownItemCount);
        Assert.Equal([0, 1, 2, 3, 4], Enumerable.Range(0, 5).Select(i => list.GetShownItemByIndex(i)!.ItemIndex));
        for (var i = 0; i < 30; i++) list.MovePanelToItemIndex(i, 0);
        // Inactive rows are counted too. Thirty moves without reuse would leave far more than
        // eight.
        Assert.InRange(list.GetComponentsInChildren<LoopListViewItem>(includeInactive: true).Length, 5, 8);
        Assert.Equal(29, list.GetShownItemByIndex(0)!.ItemIndex);
    }

    [Fact]
    public void MovingToAnEntryAndFinishingTheSnapPutsTheEntryTwoRowsBelowAtTheCentre()
    {
        using var ui = new UiFixture();
        var list = Wheel(ui, 45, new List<int>());
        var finished = new List<int>();
        var nearest = new List<int>();
        list.OnSnapItemFinished.AddListener((_, item) => finished.Add(item.ItemIndex));
        list.OnSnapNearestChanged.AddListener((_, item) => nearest.Add(item.ItemIndex));
        list.MovePanelToItemIndex(10, 0);
        list.FinishSnapImmediately();
        // Entry 10 goes to the top of the view, so the row at the centre is 10 + 2 = 12, and that
        // is the one reported.
        Assert.Equal([12], finished);
        Assert.Equal(12, list.CurrentSnapNearestItemIndex);
        Assert.Equal(12, nearest[^1]);
        // Refreshes the distances stored on the rows before they are read.
        list.UpdateAllShownItemSnapData();
        Assert.Equal(0, list.GetShownItemByItemIndex(12)!.DistanceWithViewPortSnapCenter, 3);
        // Distances are positive above the centre and negative below it, in steps of one row: 60
        // for the row above, -120 for two rows below.
        Assert.Equal(60, list.GetShownItemByItemIndex(11)!.DistanceWithViewPortSnapCenter, 3);
        Assert.Equal(-120, list.GetShownItemByItemIndex(14)!.DistanceWithViewPortSnapCenter, 3);
    }

    [Fact]
    public void AFlingCoastsThenSnapsToTheNearestRowAndReportsIt()
    {
        using var ui = new UiFixture();
        var list = Wheel(ui, 45, new List<int>());
        var finished = new List<int>();
        list.OnSnapItemFinished.AddListener((_, item) => finished.Add(item.ItemIndex));
        var c = UiFixture.CenterOf(list.RectTransform);
        ui.Press(c);
        // Four moves of 37 drag the list by 148 in all, which is no multiple of 60, so a snap has
        // work to do.
        for (var i = 1; i <= 4; i++) ui.MoveTo(c + new Vector2(0, 37 * i));
        ui.Release();
        ui.Step(3);
        Assert.True(list.ScrollPosition > 148, "the list coasts on after the release");
        ui.Step(90);
        Assert.False(list.IsSnapping);
        Assert.Single(finished);
        Assert.Equal(0, list.ScrollPosition % 60, 3);
        Assert.Equal(finished[0], list.CurrentSnapNearestItemIndex);
        // The scroll position divided by 60 is the index of the top row, and the centred row is
        // two further on.
        Assert.Equal(list.ScrollPosition / 60 + 2, finished[0]);
    }

    [Fact]
    public void TheListDoesNotScrollPastItsEnds()
    {
        using var ui = new UiFixture();
        var list = Wheel(ui, 10, new List<int>());
        var c = UiFixture.CenterOf(list.RectTransform);
        // Pulls down while the list is already at its start; after the extra frames it must be
        // back at exactly 0.
        ui.Drag(c, c - new Vector2(0, 200));
        ui.Step(40);
        Assert.Equal(0, list.ScrollPosition);
        ui.Drag(c, c + new Vector2(0, 1500), steps: 10);
        ui.Step(40);
        // Ten rows are 600 high and the view shows 300, so the furthest position is the
        // difference.
        Assert.Equal(600 - 300, list.ScrollPosition, 2);
        Assert.Equal(9, list.GetShownItemByIndex(list.ShownItemCount - 1)!.ItemIndex);
    }

    [Fact]
    public void ChangingTheCountRemakesTheRowsInView()
    {
        using var ui = new UiFixture();
        var made = new List<int>();
        var list = Wheel(ui, 45, made);
        list.MovePanelToItemIndex(20, 0);
        // Forgets the rows made so far, so that the list holds only what the new count asks for.
        made.Clear();
        list.SetListItemCount(3, resetPosition: false);
        Assert.Equal([0, 1, 2], made);
        // Three rows take 180 of the 300 in view, so nothing is left to scroll and the position
        // falls to 0 even though no reset was asked for.
        Assert.Equal(0, list.ScrollPosition);
        Assert.Null(list.NewListViewItem("NoSuchTemplate"));
    }
}
