/*
 * Checks the carousel by stepping frames on the manual clock and reading where its items stand.
 * The constructor builds a page of five items and steps until it has settled, so tests begin with
 * item 0 centred at x = 0. They then move the row by simulated mouse, by calling the page's scroll
 * handlers or by tapping an item, and compare positions after a known number of frames. Item
 * counts the page's callbacks, which shows when a centring was told and when it was not.
 */
using System.Numerics;
using AvatarModule.Scripts.UI;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.AvatarModule.widgets;

/// <summary>The carousel: layout and scale, the drag clamp, the fling and the back-ease snap.</summary>
public sealed class FScrollPageTests : IDisposable
{
    /// <summary>
    /// Distance between neighbours: ScrollSize.X 200 plus Margin.X 20.
    /// </summary>
    private const float Span = 220;

    private readonly ModuleTestEngine t = new();
    private readonly FScrollPage page;
    private readonly List<Item> items = [];

    private sealed class Item : FScrollItem
    {
        public int Pitches;
        public int Clicks;

        public override void OnScrollPitch() => Pitches++;

        public override void OnScrollClick() => Clicks++;
    }

    public FScrollPageTests()
    {
        FScrollPage? made = null;
        t.LoadScene("Carousel", _ =>
        {
            var canvas = UiElement.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            var root = UiElement.Create("Page", canvas, Vector2.Zero, new Vector2(540, 300));
            root.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0.01f);
            var content = UiElement.Create("Content", root);
            for (var i = 0; i < 5; i++)
            {
                var item = UiElement.Create("Item" + i, content);
                item.GameObject.AddComponent<Image>();
                items.Add(item.GameObject.AddComponent<Item>());
            }
            made = root.GameObject.AddComponent<FScrollPage>();
            made.Content = content;
            made.ScrollSize = new Vector2(200, 200);
            made.Margin = new Vector2(20, 0);
            made.SlideCoefficient = 0.5f;
            made.PicthScale = 0.3f;
        });
        page = made!;
        // 12 frames are 0.4 s, longer than the 0.35 s a snap takes.
        t.Step(12);
    }

    public void Dispose() => t.Dispose();

    private float X(int i) => page.ScollList[i].rectTransform!.AnchoredPosition.X;

    private float Scale(int i) => page.ScollList[i].rectTransform!.LocalScale.X;

    [Fact]
    public void ItemsStandInARowTheCentredOneLargestAndItIsTold()
    {
        Assert.Equal([0, Span, 2 * Span, 3 * Span, 4 * Span], Enumerable.Range(0, 5).Select(X));
        // PicthScale 0.3 on top of 1 at the centre, with nothing left of it one Span away.
        Assert.Equal(1.3f, Scale(0), 3);
        Assert.Equal(1f, Scale(1), 3);
        Assert.Equal(0, page.NowItemID);
        Assert.Equal(1, items[0].Pitches);
        Assert.Equal(new Vector2(200, 200), page.ScollList[3].rectTransform!.SizeDelta);
    }

    [Fact]
    public void ADragFasterThan60PixelsAFrameMovesAsIf60()
    {
        page.OnScrollDown();
        t.Input.MousePosition = new Vector2(300, 150);
        t.Input.SetButton(0, true);
        t.Step();
        t.Input.MousePosition = new Vector2(150, 150);
        var before = X(1);
        t.Step();
        // The mouse went 150 pixels left in one frame but counts as 60; with SlideCoefficient 0.5
        // the factor is 1.2 + 0.033, so the item moves about -74.
        Assert.Equal(-60 * (2 * (1.1f - 0.5f) + 1 / 30f), X(1) - before, 2);
    }

    [Fact]
    public void ASlowReleaseSnapsAtOnceToTheNearestItemWithABackEase()
    {
        foreach (var o in page.ScollList) o.rectTransform!.AnchoredPosition += new Vector2(-150, 0);
        page.OnScrollDown();
        page.OnScrollUp();
        // Item 1 stood nearest (at 70); the move to it takes 0.35 s and overshoots on the way.
        var lowest = float.MaxValue;
        for (var i = 0; i < 10; i++)
        {
            t.Step();
            lowest = Math.Min(lowest, X(1));
        }
        Assert.True(lowest < -0.5f, $"the snap should overshoot the centre, lowest {lowest}");
        // The ten frames above cover 0.33 s of the 0.35 s move; two more finish it.
        t.Step(2);
        Assert.Equal(0, X(1), 2);
        Assert.Equal(1, page.NowItemID);
        Assert.Equal(1, items[1].Pitches);
    }

    [Fact]
    public void AFlingCarriesTheItemsOnThenSnaps()
    {
        page.OnScrollDown();
        // Set by hand between press and release, so the fling speed does not depend on mouse
        // input.
        page.moveVector = new Vector2(-40, 0);
        page.OnScrollUp();
        t.Step(30);
        Assert.Contains(Enumerable.Range(0, 5), i => Math.Abs(X(i)) < 0.01f);
        Assert.True(page.NowItemID >= 1, $"a fling of 40 pixels a frame should carry on past the next item, it stopped at {page.NowItemID}");
        // The row keeps its spacing: with item 2 centred, item 1 stands at -220.
        Assert.Equal(Span * (1 - page.NowItemID), X(1), 2);
    }

    [Fact]
    public void TappingAnItemCentresItAndTellsItOnce()
    {
        var pointer = new Kiva.Engine.UI.PointerEventData(EventSystem.Current);
        items[3].OnPointerDown(pointer);
        items[3].OnPointerUp(pointer);
        t.Step(14);
        Assert.Equal(0, X(3), 2);
        Assert.Equal((1, 1, 3), (items[3].Clicks, items[3].Pitches, page.NowItemID));
        // Item 3 is already centred, so this tap counts as a click but is not told as a new
        // centring.
        items[3].OnPointerDown(pointer);
        items[3].OnPointerUp(pointer);
        t.Step(14);
        Assert.Equal((2, 1), (items[3].Clicks, items[3].Pitches));
    }

    /// <summary>
    /// Halfway through, the ease is already 8.77% past its target: a 70 pixel move would stand
    /// about 6 pixels too far, then come back to end at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.0877f)]
    public void TheBackEaseOvershoots(float x, float f) => Assert.Equal(f, FScrollPage.BackOut(x), 3);
}
