/*
 * Checks scrolling by drag, wheel and code under the clamped and elastic movement types. List
 * builds the same content for each test, with a scroll range of 472. The content's Y position is 0
 * at the top and grows to 472 at the bottom, while the normalized position runs the other way,
 * from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Controls;

public class ScrollRectTests
{
    /// <summary>A 400x400 view (384 inside its margins) over eight 100-high rows 8 apart: 856 high, 472 hidden.</summary>
    private static ScrollRect List(UiFixture ui, MovementType movement)
    {
        var scroll = UiControls.ScrollView(ui.Root, "List", new Vector2(400, 400));
        // Rows give only their height; the 8 between them comes from the content's own layout, so
        // the total is 8 * 100 + 7 * 8 = 856.
        for (var i = 0; i < 8; i++) UiElement.Create($"Row{i}", scroll.Content!, Vector2.Zero, new Vector2(0, 100));
        scroll.MovementType = movement;
        ui.Step(2);
        return scroll;
    }

    [Fact]
    public void ClampedContentStopsAtBothEnds()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, MovementType.Clamped);
        var c = UiFixture.CenterOf(scroll.RectTransform);
        // Pulling down at the top would move the content below 0, which clamping forbids.
        ui.Drag(c, c - new Vector2(0, 150));
        Assert.Equal(0, scroll.Content!.AnchoredPosition.Y, 2);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // A pull of 900 is well past the 472 available, so the content must stop at its end.
        ui.Drag(c, c + new Vector2(0, 900), steps: 10);
        ui.Step(30);
        Assert.Equal(472, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticContentStretchesLessThanThePullAndSpringsBack()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, MovementType.Elastic);
        var c = UiFixture.CenterOf(scroll.RectTransform);
        ui.Press(c);
        for (var i = 1; i <= 6; i++) ui.MoveTo(c - new Vector2(0, 30 * i));
        var pulled = scroll.Content!.AnchoredPosition.Y;
        // The pointer has gone down 180, but past the end the content follows only in part, so
        // even the far bound is less than the pull.
        Assert.InRange(pulled, -140, -10);
        ui.Release();
        ui.Step(3);
        // Three frames after the release the content is still on its way back: no further out than
        // before, and not yet at 0.
        Assert.InRange(scroll.Content.AnchoredPosition.Y, pulled, -0.001f);
        ui.Step(30);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void AFlingCoastsAndSlowsDownUntilItStops()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, MovementType.Elastic);
        var c = UiFixture.CenterOf(scroll.RectTransform);
        ui.Press(c);
        // Moves 25 per frame, so the list still has speed when the button goes up.
        for (var i = 1; i <= 4; i++) ui.MoveTo(c + new Vector2(0, 25 * i));
        ui.Release();
        var atRelease = scroll.Content!.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 100, $"speed {speed}");
        ui.Step(5);
        Assert.True(scroll.Content.AnchoredPosition.Y > atRelease);
        Assert.True(scroll.Velocity.Y < speed);
        ui.Step(150);
        Assert.Equal(0, scroll.Velocity.Y);
        // The coasting may carry the content on, but not beyond the end at 472; the extra 0.01
        // allows for float error.
        Assert.InRange(scroll.Content.AnchoredPosition.Y, atRelease, 472.01f);
    }

    [Fact]
    public void NormalizedPositionMovesTheContentAndIsReported()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, MovementType.Elastic);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(472, scroll.Content!.AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0.5f;
        // Halfway is 0.5 * 472 = 236.
        Assert.Equal(236, scroll.Content.AnchoredPosition.Y, 1);
        ui.Step();
        // The last report is the one read, since the earlier move to 0 may have been reported too.
        Assert.Equal(0.5f, reported[^1].Y, 3);
    }

    [Fact]
    public void TheWheelScrollsAClampedListWithinItsEnds()
    {
        using var ui = new UiFixture();
        var scroll = List(ui, MovementType.Clamped);
        // The pointer has to be over the list for the wheel to reach it.
        ui.Input.MousePosition = UiFixture.CenterOf(scroll.RectTransform);
        ui.Input.Scroll(-2);
        ui.Step();
        // Scrolling by a negative amount moves down the list, by the sensitivity for each unit.
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 1);
        // Far more than the distance back to the top, so the clamp has to stop it at 0.
        ui.Input.Scroll(100);
        ui.Step();
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
    }
}
