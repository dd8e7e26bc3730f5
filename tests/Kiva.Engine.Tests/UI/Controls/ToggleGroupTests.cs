/*
 * Checks toggles that share a group, and one that stands alone, by clicking them and reading the
 * recorded changes. Make builds three toggles and logs each change as text in one shared list, so
 * the order between toggles can be tested as well. Whether a group may end up with nothing on
 * depends on AllowSwitchOff.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Controls;

public class ToggleGroupTests
{
    /// <summary>
    /// The caller takes over the fixture and must dispose it, which the tests do with a using
    /// block.
    /// </summary>
    private static (UiFixture Ui, ToggleGroup Group, Toggle[] Toggles, List<string> Changes) Make(bool allowSwitchOff)
    {
        var ui = new UiFixture();
        var group = ui.Root.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var changes = new List<string>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiControls.Toggle(ui.Root, $"T{i}", $"选项{i}", new Vector2(200, 60), group);
            // Toggles 60 high are set 100 apart, so a click on one cannot land on another.
            t.RectTransform.AnchoredPosition = new Vector2(0, i * 100);
            t.OnValueChanged.AddListener(on => changes.Add($"T{i}={on}"));
            // The ToArray after this runs the lazy Select once; enumerating it again would build
            // further toggles.
            return t;
        }).ToArray();
        ui.Step();
        return (ui, group, toggles, changes);
    }

    [Fact]
    public void OneToggleIsOnAtATimeAndClickingTheOnOneKeepsIt()
    {
        var (ui, group, t, changes) = Make(allowSwitchOff: false);
        using (ui)
        {
            // Nothing has been clicked yet: a group that must have one on has turned on the first.
            Assert.True(t[0].IsOn);
            // Drops whatever was logged during start-up, so that only the click is judged.
            changes.Clear();
            ui.Click(t[2].RectTransform);
            Assert.Equal([false, false, true], t.Select(x => x.IsOn));
            // The old toggle reports going off before the new one reports going on.
            Assert.Equal(["T0=False", "T2=True"], changes);
            Assert.True(t[2].Graphic!.Enabled);
            Assert.False(t[0].Graphic!.Enabled);

            changes.Clear();
            ui.Click(t[2].RectTransform);
            Assert.True(t[2].IsOn);
            Assert.Empty(changes);
            Assert.Same(t[2], group.FirstActiveToggle());
        }
    }

    [Fact]
    public void AGroupThatAllowsSwitchingOffLetsAllBeOff()
    {
        var (ui, group, t, _) = Make(allowSwitchOff: true);
        using (ui)
        {
            Assert.False(group.AnyTogglesOn());
            ui.Click(t[1].RectTransform);
            // The first click turns the toggle on, and the second is allowed to turn it off again.
            ui.Click(t[1].RectTransform);
            Assert.False(group.AnyTogglesOn());
        }
    }

    [Fact]
    public void AListenerMaySwitchTheToggleBackFromItsOwnChange()
    {
        using var ui = new UiFixture();
        var toggle = UiControls.Toggle(ui.Root, "Tag", "ACG通吃", new Vector2(200, 60));
        var seen = new List<bool>();
        var limitReached = true;
        toggle.OnValueChanged.AddListener(on =>
        {
            seen.Add(on);
            // Changes the toggle from inside its own event. The nested change calls this listener
            // again with false, which ends there, so it sees true and then false.
            if (on && limitReached) toggle.IsOn = false;
        });
        ui.Step();
        ui.Click(toggle.RectTransform);
        Assert.Equal([true, false], seen);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic!.Enabled);
    }
}
