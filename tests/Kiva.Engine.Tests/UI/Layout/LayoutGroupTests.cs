/*
 * Checks the rectangles that rows, columns, grids and content fitters give to their children or to
 * themselves. A test builds boxes under the fixture's root, sets up the layout components, forces
 * a layout pass and compares the results. FromTopLeft turns the pivot-based, y-up positions into
 * offsets from the parent's top-left corner, so expected values can be read as padding plus sizes
 * plus spacing. Changes to a group show up in the rectangles after the next pass, so a test that
 * changes a setting forces another one.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Layout;

public class LayoutGroupTests
{
    private static RectTransform Box(Transform parent, string name, float w, float h) => UiElement.Create(name, parent, Vector2.Zero, new Vector2(w, h));

    /// <summary>The child's rectangle in its parent's space, measured from the parent's top-left corner (y down).</summary>
    private static Rect FromTopLeft(RectTransform child)
    {
        var parent = (RectTransform)child.Parent!;
        var pr = parent.Rect;
        var r = child.Rect;
        // LocalPosition runs from the parent's pivot to the child's, and both rects are relative
        // to their own pivot. For A in the 400 wide row, with centred pivots: -140 - 50 + 200 =
        // 10.
        var left = child.LocalPosition.X + r.XMin - pr.XMin;
        // Y grows upwards in both rects, so the distance down is the parent's top minus the
        // child's top.
        var top = pr.YMax - (child.LocalPosition.Y + r.YMax);
        return new Rect(left, top, r.Width, r.Height);
    }

    [Fact]
    public void ARowPlacesChildrenAfterThePaddingWithSpacingAndAlignsThemInTheSpareRoom()
    {
        using var ui = new UiFixture();
        var row = Box(ui.Root, "Row", 400, 100);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The order is left, right, top, bottom, which leaves 370 by 80 inside the 400 by 100 row.
        group.Padding = new RectOffset(10, 20, 5, 15);
        group.Spacing = 8;
        var a = Box(row, "A", 100, 40);
        var b = Box(row, "B", 50, 60);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(10, 5, 100, 40), FromTopLeft(a));
        // B starts at 10 padding + 100 for A + 8 spacing = 118. The group does not control sizes
        // here, so both boxes keep their own.
        Assert.Equal(new Rect(118, 5, 50, 60), FromTopLeft(b));
        Assert.Equal(10 + 100 + 8 + 50 + 20, group.PreferredWidth);

        group.ChildAlignment = TextAnchor.MiddleCenter;
        Canvas.ForceUpdateCanvases();
        // 400 wide with 188 used: the 212 to spare split evenly; heights centred in the 80 inside the padding.
        Assert.Equal(new Rect(10 + 106, 5 + 20, 100, 40), FromTopLeft(a));
        Assert.Equal(new Rect(10 + 106 + 108, 5 + 10, 50, 60), FromTopLeft(b));
    }

    [Fact]
    public void AChildWhoseMinimumExceedsTheRoomAcrossARowKeepsItsMinimum()
    {
        using var ui = new UiFixture();
        var row = Box(ui.Root, "Row", 200, 10);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // The group has to control the height for the minimum to matter. The row offers just 10,
        // so the child ends up 32 high and sticks out.
        group.ChildControlWidth = group.ChildControlHeight = true;
        var tall = Box(row, "Tall", 10, 10);
        tall.GameObject.AddComponent<LayoutElement>().MinHeight = 32;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(32, tall.Rect.Height);
    }

    [Fact]
    public void AColumnThatControlsChildSizesStretchesWidthsAndUsesPreferredHeights()
    {
        using var ui = new UiFixture();
        var column = Box(ui.Root, "Column", 300, 500);
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        // Without expansion the width would come from the children's preferences; with it both
        // fill the 300 of the column.
        group.ChildForceExpandWidth = true;
        group.Spacing = 10;
        var a = Box(column, "A", 10, 10);
        a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 80;
        var b = Box(column, "B", 10, 10);
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        var skipped = Box(column, "Skipped", 10, 10);
        // An ignored child takes no space and is not resized, so it keeps its 10 by 10 even though
        // the group controls sizes.
        skipped.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(0, 0, 300, 80), FromTopLeft(a));
        // B's top is 80 + 10 spacing = 90. The column has 370 units of height left over, and they
        // are not shared out.
        Assert.Equal(new Rect(0, 90, 300, 40), FromTopLeft(b));
        Assert.Equal(new Vector2(10, 10), skipped.Rect.Size);
    }

    [Fact]
    public void AGridFillsRowsOfFixedColumnsAndAFitterSizesItsHeight()
    {
        using var ui = new UiFixture();
        // 330 is exactly three cells of 100 and two gaps of 15.
        var grid = Box(ui.Root, "Grid", 330, 10);
        // A pivot on the top edge keeps that edge in place, so the fitted height grows downwards.
        grid.Pivot = new Vector2(0.5f, 1);
        var g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(15, 5);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        grid.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => Box(grid, $"C{i}", 1, 1)).ToArray();
        Canvas.ForceUpdateCanvases();
        // Five cells in three columns need two rows: 2 * 50 + 5 = 105.
        Assert.Equal(105, grid.Rect.Height, 3);
        Assert.Equal(new Rect(0, 0, 100, 50), FromTopLeft(cells[0]));
        Assert.Equal(new Rect(230, 0, 100, 50), FromTopLeft(cells[2]));
        // Index 4 is row 1, column 1, hence x = 100 + 15 and y = 50 + 5. The boxes' own size of 1
        // by 1 is replaced by CellSize.
        Assert.Equal(new Rect(115, 55, 100, 50), FromTopLeft(cells[4]));
    }

    [Fact]
    public void AFitterSizesATextToItsPreferredSize()
    {
        using var ui = new UiFixture();
        var label = UiElement.Create("Chip", ui.Root, Vector2.Zero, new Vector2(10, 10));
        var text = label.GameObject.AddComponent<Kiva.Engine.UI.Text>();
        text.FontSize = 28;
        text.Value = "书不离手";
        var fitter = label.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        ui.Step();
        // The text stays on one line: its width is the measured run and its height a single line,
        // whatever the 10 by 10 it started with.
        Assert.Equal(Font.Default.MeasureWidth("书不离手", 28), label.Rect.Width, 3);
        Assert.Equal(Font.Default.LineHeight(28), label.Rect.Height, 3);
    }
}
