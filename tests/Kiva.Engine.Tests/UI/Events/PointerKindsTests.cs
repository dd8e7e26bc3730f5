/*
 * Checks that the mouse buttons and touches act as separate pointers, each with its own id and its
 * own press. The tests write raw state into ui.Input, or use the fixture's left-button helpers,
 * and step a frame so that the event system turns the change into events. Seen records those
 * events beside the Button on the same object, which lets a test compare what was dispatched with
 * what the Button acted on.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;
using Kiva.Engine.UI;

namespace Kiva.Engine.Tests.UI.Events;

public class PointerKindsTests
{
    /// <summary>Notes each event with the pointer and button that caused it.</summary>
    private sealed class Seen : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Entries read "Down -2 Right": event, pointer id, button. The left mouse button has id
        /// -1, the right one -2, and a touch uses its own finger id.
        /// </summary>
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEventData eventData) => Events.Add($"Down {eventData.PointerId} {eventData.Button}");
        public void OnPointerUp(PointerEventData eventData) => Events.Add($"Up {eventData.PointerId} {eventData.Button}");
        public void OnPointerClick(PointerEventData eventData) => Events.Add($"Click {eventData.PointerId} {eventData.Button}");
    }

    [Fact]
    public void TheRightButtonPressesAndClicksForThoseWhoListenButNoButtonClicksOnIt()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var button = UiControls.Button(ui.Root, "Button", "确定", new Vector2(300, 120));
        button.OnClick.AddListener(() => clicks++);
        var seen = button.GameObject.AddComponent<Seen>();
        ui.Step();
        ui.Input.MousePosition = UiFixture.CenterOf(button.RectTransform);

        // Down and up need a step between them; set and cleared within one frame, the press would
        // not be seen.
        ui.Input.SetButton(1, true);
        ui.Step();
        ui.Input.SetButton(1, false);
        ui.Step();

        Assert.Equal(["Down -2 Right", "Up -2 Right", "Click -2 Right"], seen.Events);
        Assert.Equal(0, clicks);
        ui.Click(button.RectTransform);
        Assert.Equal(1, clicks);
        Assert.Equal("Click -1 Left", seen.Events[^1]);
    }

    [Fact]
    public void ASecondFingerPressesAndClicksItsOwnElementWhileTheFirstHoldsAnother()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var left = UiControls.Button(ui.Root, "Left", "左", new Vector2(200, 120));
        left.RectTransform.AnchoredPosition = new Vector2(-200, 0);
        left.OnClick.AddListener(() => clicks.Add("Left"));
        var right = UiControls.Button(ui.Root, "Right", "右", new Vector2(200, 120));
        right.RectTransform.AnchoredPosition = new Vector2(200, 0);
        right.OnClick.AddListener(() => clicks.Add("Right"));
        var seen = right.GameObject.AddComponent<Seen>();
        ui.Step();

        ui.Press(UiFixture.CenterOf(left.RectTransform));
        // A touch is down for as long as it stays in the list, so clearing the list lifts the
        // finger. It is reported as the Left button, which is why a Button accepts it.
        ui.Input.Touches.Add(new RawTouch(3, UiFixture.CenterOf(right.RectTransform)));
        ui.Step();
        Assert.Equal(["Down 3 Left"], seen.Events);
        ui.Input.Touches.Clear();
        ui.Step();
        Assert.Equal(["Right"], clicks);
        ui.Release();

        Assert.Equal(["Right", "Left"], clicks);
        Assert.Equal(["Down 3 Left", "Up 3 Left", "Click 3 Left"], seen.Events);
        // The mouse pointer still rests on Left after its release, while pointer 3 ended with its
        // touch and is over nothing.
        Assert.True(EventSystem.Current.IsPointerOverGameObject());
        Assert.False(EventSystem.Current.IsPointerOverGameObject(3));
    }
}
