/*
 * Checks which UI element receives pointer events, in what order, and when a press becomes a click
 * or a drag. A test builds canvases and elements through UiFixture, steps a frame, then drives the
 * pointer with Click, Press, MoveTo, Drag and Release. Target puts an Image and a PointerLog on an
 * element; the logs of a test write to one shared journal, so the list shows who was hit and the
 * order across elements. Tests on buttons count OnClick calls or read the button's state instead.
 * Pointer positions are screen pixels from the bottom-left corner, while element positions and
 * sizes are canvas units.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Events;

public class PointerDispatchTests
{
    private static PointerLog Target(Transform parent, string name, Vector2 position, Vector2 size, List<string> journal)
    {
        // The Image gives the element a graphic the pointer can hit. The log prefixes its entries
        // with the element's name, as in "Item.Down", so names must differ within one journal.
        var rt = UiElement.Create(name, parent, position, size);
        rt.GameObject.AddComponent<Image>();
        var log = rt.GameObject.AddComponent<PointerLog>();
        log.Journal = journal;
        return log;
    }

    private static Canvas CameraCanvas(string name, Camera camera, int order, float distance)
    {
        var c = UiFixture.NewCanvas(name, order);
        c.RenderMode = RenderMode.ScreenSpaceCamera;
        c.WorldCamera = camera;
        c.PlaneDistance = distance;
        return c;
    }

    [Fact]
    public void TheTopmostCanvasBySortingOrderThenPlaneDistanceTakesThePointer()
    {
        using var ui = new UiFixture();
        var camera = new GameObject("UI Camera").AddComponent<Camera>();
        var journal = new List<string>();
        var far = CameraCanvas("Far", camera, order: 0, distance: 100);
        var near = CameraCanvas("Near", camera, order: 0, distance: 95);
        // Both buttons have the same size and sit at the centre of their canvas, so one click lies
        // over both and the canvas ranking alone decides.
        Target(far.Transform, "FarButton", Vector2.Zero, new Vector2(300, 300), journal);
        Target(near.Transform, "NearButton", Vector2.Zero, new Vector2(300, 300), journal);
        ui.Step();

        ui.Click(far.RectTransform);
        Assert.Contains("NearButton.Click", journal);
        Assert.DoesNotContain("FarButton.Click", journal);

        // A higher sorting order wins over a nearer plane, as when the UI manager brings a view to the front.
        far.SortingOrder = 10;
        journal.Clear();
        ui.Click(far.RectTransform);
        Assert.Contains("FarButton.Click", journal);
        Assert.DoesNotContain("NearButton.Click", journal);
        // Draw order has to agree with hit order, or one view would show in front while another
        // took the click.
        Assert.True(((IOverlayDrawer)far).OverlayOrder > ((IOverlayDrawer)near).OverlayOrder);

        // A view moved to a layer its camera does not draw neither shows nor catches the pointer.
        camera.CullingMask = ~(1 << 0) | (1 << 5);
        // The mask has bit 0 cleared and bit 5 set, so Far is culled and Near is still drawn. Far
        // keeps sorting order 10 and would win this click if culling were ignored.
        far.GameObject.Layer = 0;
        near.GameObject.Layer = 5;
        journal.Clear();
        ui.Click(far.RectTransform);
        // The pointer still rested on FarButton after the previous click, so leaving it can add an
        // Exit entry; the filter drops that and the rest is compared in order.
        Assert.Equal(["NearButton.Enter", "NearButton.Down", "NearButton.Up", "NearButton.Click"], journal.Where(j => !j.Contains("Exit")).ToArray());
    }

    [Fact]
    public void OverlayCanvasesSitAboveCameraCanvasesAndLaterSiblingsAboveEarlierOnes()
    {
        using var ui = new UiFixture();
        var camera = new GameObject("UI Camera").AddComponent<Camera>();
        var journal = new List<string>();
        // Sorting order 100 shows that even a high order does not lift a camera canvas above the
        // overlay canvas.
        var view = CameraCanvas("View", camera, order: 100, distance: 10);
        Target(view.Transform, "ViewButton", Vector2.Zero, new Vector2(200, 200), journal);
        Target(ui.Root, "Under", Vector2.Zero, new Vector2(200, 200), journal);
        Target(ui.Root, "Over", Vector2.Zero, new Vector2(200, 200), journal);
        ui.Step();
        ui.Click(ui.Root);
        // Comparing the whole journal also proves that Under and ViewButton received nothing, not
        // even an Enter.
        Assert.Equal(["Over.Enter", "Over.Down", "Over.Up", "Over.Click"], journal);
    }

    /// <summary>
    /// The threshold is 10 pixels and inclusive: 9 still clicks, exactly 10 already counts as a
    /// drag.
    /// </summary>
    [Theory]
    [InlineData(9f, true)]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void AButtonInAScrollViewClicksUnlessThePointerMovedTheDragThreshold(float distance, bool clicks)
    {
        using var ui = new UiFixture();
        var scroll = UiControls.ScrollView(ui.Root, "List", new Vector2(400, 400));
        // Eight rows of 100 make 800 units of content against a view 400 high, which leaves room
        // to scroll.
        for (var i = 0; i < 8; i++) UiElement.Create($"Row{i}", scroll.Content!, Vector2.Zero, new Vector2(0, 100));
        var button = UiControls.Button(scroll.Content!.GetChild(0), "Button", "OK", new Vector2(200, 80));
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        ui.Step(2);
        var start = UiFixture.CenterOf(button.RectTransform);
        var contentBefore = scroll.Content.AnchoredPosition;

        ui.Drag(start, start + new Vector2(0, distance), steps: 4);

        Assert.Equal(clicks ? 1 : 0, clicked);
        // Past the threshold the scroll view takes the drag: the content follows from there on.
        if (distance > 20) Assert.True(scroll.Content.AnchoredPosition.Y > contentBefore.Y);
    }

    [Fact]
    public void ADragHandlerGetsBeginDragEndAndTheClickStillFollowsWhenItAlsoTookThePress()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var item = Target(ui.Root, "Item", Vector2.Zero, new Vector2(200, 200), journal);
        ui.Step();
        var c = UiFixture.CenterOf(item.RectTransform);
        ui.Press(c);
        // 6 pixels is under the drag threshold of 10, so the press is held but no drag has begun.
        ui.MoveTo(c + new Vector2(6, 0));
        Assert.DoesNotContain("Item.BeginDrag", journal);
        ui.MoveTo(c + new Vector2(40, 0));
        ui.Release();
        // Item handles both the press and the drag, so the drag does not cancel its click, unlike
        // a button whose scroll view takes the drag over. EndDrag comes after Up and Click.
        Assert.Equal(["Item.Enter", "Item.Down", "Item.BeginDrag", "Item.Drag", "Item.Up", "Item.Click", "Item.EndDrag"], journal);
    }

    [Fact]
    public void EnterAndExitFollowTheTopmostElementAndItsParents()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var panel = Target(ui.Root, "Panel", Vector2.Zero, new Vector2(400, 400), journal);
        var inner = Target(panel.Transform, "Inner", new Vector2(100, 0), new Vector2(100, 100), journal);
        ui.Step();
        // Inner covers x from 50 to 150 from the panel's centre, so a point 100 to the left
        // touches the panel alone.
        ui.MoveTo(UiFixture.CenterOf(panel.RectTransform) - new Vector2(100, 0));
        // Panel gets no Exit here, because the pointer is still within one of its descendants.
        // When it leaves both, the child's Exit comes before the parent's.
        ui.MoveTo(UiFixture.CenterOf(inner.RectTransform));
        ui.MoveTo(new Vector2(5, 5));
        Assert.Equal(["Panel.Enter", "Inner.Enter", "Inner.Exit", "Panel.Exit"], journal);
    }

    [Fact]
    public void ElementsThatLetThePointerThroughAreSkippedAndTheHookTellsWhetherUiIsUnderIt()
    {
        using var ui = new UiFixture();
        var journal = new List<string>();
        var below = Target(ui.Root, "Below", Vector2.Zero, new Vector2(300, 300), journal);
        var above = Target(ui.Root, "Above", Vector2.Zero, new Vector2(300, 300), journal);
        above.GetComponent<Image>()!.RaycastTarget = false;
        var glass = UiElement.Create("Glass", ui.Root, Vector2.Zero, new Vector2(300, 300));
        glass.GameObject.AddComponent<Image>();
        // Glass is the last sibling and so lies on top. Its Image would accept the pointer, but
        // the group lets it through; Above is skipped by the flag on its own graphic.
        glass.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Step();

        ui.Click(below.RectTransform);
        Assert.Contains("Below.Click", journal);
        Assert.DoesNotContain("Above.Click", journal);
        Assert.True(EventSystem.Current.IsPointerOverGameObject());

        // The corner lies outside the three elements, and the bare canvas does not count as UI
        // under the pointer.
        ui.MoveTo(new Vector2(2, 2));
        Assert.False(EventSystem.Current.IsPointerOverGameObject());
    }

    [Fact]
    public void ADisabledButtonOrOneUnderANonInteractableGroupDoesNotClick()
    {
        using var ui = new UiFixture();
        var button = UiControls.Button(ui.Root, "Button", "OK", new Vector2(200, 80));
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        ui.Step();
        ui.Click(button.RectTransform);
        Assert.Equal(1, clicked);

        button.Interactable = false;
        ui.Click(button.RectTransform);
        Assert.Equal(1, clicked);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        button.Interactable = true;
        // The button's own flag is on again, so the group on its parent is what stops this click.
        // The count stays at 1 from the first one.
        ui.Root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        ui.Click(button.RectTransform);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void APressedButtonTintsItsGraphicAndPressingElsewhereClearsTheSelection()
    {
        using var ui = new UiFixture();
        var button = UiControls.Button(ui.Root, "Button", "OK", new Vector2(200, 80));
        // With no fade the tint reaches its target at once, so it can be read right after the
        // press.
        button.Colors = ColorBlock.Default with { FadeDuration = 0 };
        ui.Step();
        ui.Press(UiFixture.CenterOf(button.RectTransform));
        Assert.Equal(ColorBlock.Default.PressedColor, button.TargetGraphic!.StateTint);
        Assert.Same(button.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        ui.Release();
        // Nothing lies at this corner. A press on empty space clears the selection, and the
        // button's tint goes back to white.
        ui.Press(new Vector2(3, 3));
        ui.Release();
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
        Assert.Equal(Color.White, button.TargetGraphic.StateTint);
    }
}
