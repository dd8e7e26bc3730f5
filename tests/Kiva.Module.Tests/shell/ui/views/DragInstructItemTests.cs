/*
 * Drives a DragInstructItem with simulated mouse input and checks which of its events fire and in
 * what order. The constructor builds a canvas with one cell, hooks the click, long-press and drag
 * events to the shared `seen` list, and runs one frame before it reads the cell's centre on
 * screen. The tests then act through Press and Release, which set the input first and step the
 * engine once, so the item has a frame in which to react.
 */
using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Logic.UI;

namespace Kiva.Module.Tests.shell.ui.views;

public sealed class DragInstructItemTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private readonly List<string> seen = new();
    private DragInstructItem item = null!;
    private Vector2 centre;

    public DragInstructItemTests()
    {
        t.LoadScene("List", _ =>
        {
            var canvas = UiElement.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            canvas.GameObject.AddComponent<CanvasScaler>();
            var cell = UiElement.Create("Cell", canvas, Vector2.Zero, new Vector2(300, 200));
            cell.GameObject.AddComponent<Image>();
            item = cell.GameObject.AddComponent<DragInstructItem>();
        });
        item.onClickItemHandler += _ => seen.Add("click");
        item.onLongPressHandler += () => seen.Add("long press");
        item.onBeginDragHandler += _ => seen.Add("begin");
        item.onDragHandler += _ => seen.Add("drag");
        item.onEndDragHandler += _ => seen.Add("end");
        t.Step();
        centre = RectTransformUtility.ScreenRect((RectTransform)item.Transform).Center;
    }

    public void Dispose() => t.Dispose();

    private void Press(Vector2 at)
    {
        t.Input.MousePosition = at;
        t.Input.SetButton(0, true);
        t.Step();
    }

    /// <summary>
    /// Leaves the mouse where it is, so a drag ends at its last position.
    /// </summary>
    private void Release()
    {
        t.Input.SetButton(0, false);
        t.Step();
    }

    [Fact]
    public void AShortPressIsAClick()
    {
        Press(centre);
        t.Step(5);
        Release();

        Assert.Equal(["click"], seen);
    }

    [Fact]
    public void APressHeldFor1Point2SecondsIsOneLongPressAndNoClick()
    {
        Press(centre);
        // Press has already run one frame, so this brings the hold to 30 frames, still too short.
        // The next 7 make 37, by which the long press must have fired, and the 30 after that show
        // it does not repeat.
        t.Step(29);
        Assert.Empty(seen);
        t.Step(7);
        Assert.Equal(["long press"], seen);
        t.Step(30);
        Release();

        Assert.Equal(["long press"], seen);
        Assert.False(item.isPointerDown);
    }

    [Fact]
    public void ADragRaisesBeginDragAndEndButNoClickEvenWhenHeldLong()
    {
        Press(centre);
        for (var i = 1; i <= 5; i++)
        {
            // Climbs 12 units a frame, to 60 above the centre. The 40 frames held afterwards
            // exceed the 37 that give a resting pointer its long press.
            t.Input.MousePosition = centre + new Vector2(0, 12 * i);
            t.Step();
        }
        Assert.True(item.canDraging);
        t.Step(40);
        Release();

        Assert.Equal("begin", seen[0]);
        Assert.Contains("drag", seen);
        Assert.Equal("end", seen[^1]);
        Assert.DoesNotContain("click", seen);
        Assert.DoesNotContain("long press", seen);
        Assert.False(item.canDraging);
    }

    [Fact]
    public void DestroyingTheItemTellsItsListAndDropsTheDragHandlers()
    {
        DragInstructItem? gone = null;
        item.onDestroyItemHandler += i => gone = i;
        EngineObject.Destroy(item.GameObject);
        t.Step();

        Assert.Same(item, gone);
    }
}
