/*
 * Takes a dropdown through a whole choice with simulated clicks: open the list, pick a row, then
 * see the value reported, the caption changed and the list closed. It ends by setting the value in
 * code, which must not reach the listener.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Controls;

public class DropdownTests
{
    [Fact]
    public void AClickOpensTheOptionsAndChoosingOneReportsItAndCloses()
    {
        using var ui = new UiFixture();
        var root = UiControls.Panel(ui.Root, "Sex", new Vector2(240, 60), UiControls.Field);
        var caption = UiControls.Label(root.Transform, "Caption", "", 28, UiControls.Ink);
        var dropdown = root.GameObject.AddComponent<Dropdown>();
        dropdown.Options = ["女生", "男生", "保密"];
        dropdown.CaptionText = caption;
        // Puts the current option into the caption, which was created empty.
        dropdown.RefreshShownValue();
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        ui.Step();
        Assert.Equal("女生", caption.Value);

        ui.Click(dropdown.RectTransform);
        Assert.True(dropdown.IsExpanded);
        // The open list hangs below the dropdown under this name, with its rows in option order,
        // so child 2 is the third option.
        var third = (RectTransform)dropdown.Transform.Find("Dropdown List")!.GetChild(2);
        ui.Click(third);
        Assert.Equal([2], chosen);
        Assert.Equal("保密", caption.Value);
        Assert.False(dropdown.IsExpanded);

        // Index 9 is past the three options; the value stays at the last one, 2, and no second
        // change is reported.
        dropdown.SetValueWithoutNotify(9);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal([2], chosen);
    }
}
