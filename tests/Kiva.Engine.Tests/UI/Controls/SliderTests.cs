/*
 * Checks how a slider turns pointer positions and assigned numbers into its value, and which of
 * these reach the listener. Both tests use whole numbers, so values are rounded as well as kept
 * within the range.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Controls;

public class SliderTests
{
    [Fact]
    public void PressingAndDraggingSetTheValueAlongTheTrack()
    {
        using var ui = new UiFixture();
        var slider = UiControls.Slider(ui.Root, "Slider", new Vector2(500, 40), 0, 100, 50);
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Step();
        // The handle moves within its parent, so pointer positions are measured along that rect
        // and not along the whole slider.
        var area = RectTransformUtility.ScreenRect((RectTransform)slider.HandleRect!.Parent!);
        ui.Press(new Vector2(area.XMin + area.Width * 0.25f, area.Center.Y));
        Assert.Equal(25, slider.Value);
        // Goes 50 past the right end, where the value stops at the maximum.
        ui.MoveTo(new Vector2(area.XMax + 50, area.Center.Y));
        ui.Release();
        Assert.Equal(100, slider.Value);
        // The press and the move each report once; the release adds nothing.
        Assert.Equal([25f, 100f], values);
        Assert.Equal(new Vector2(1, 1), slider.FillRect!.AnchorMax);
        Assert.Equal(1, slider.HandleRect.AnchorMin.X);
    }

    [Fact]
    public void ValuesAreClampedAndRoundedAndSetWithoutNotifyIsQuiet()
    {
        using var ui = new UiFixture();
        var slider = UiControls.Slider(ui.Root, "Slider", new Vector2(500, 40), 0, 10, 0);
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // 3.6 rounds to 4 and 42 is cut to the maximum of 10.
        slider.Value = 3.6f;
        slider.Value = 42;
        slider.SetValueWithoutNotify(5);
        Assert.Equal([4f, 10f], values);
        Assert.Equal(0.5f, slider.NormalizedValue);
    }
}
