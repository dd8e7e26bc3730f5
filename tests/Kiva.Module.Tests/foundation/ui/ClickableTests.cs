/*
 * Drives Clickable with simulated mouse input, once on a box collider seen by a camera and once on
 * a UI image, and checks which events come out. Watch attaches the component and records its
 * events in one list, so both their kind and their order can be compared. PressMoveRelease plays a
 * whole gesture and steps the engine after each change of input, because a change has to be seen
 * by a frame to have an effect. The last test covers EventTriggerListener, which relays the same
 * UI gestures to handlers assigned by the caller.
 */
using System.Numerics;
using Interactions;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.ui;

public sealed class ClickableTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();
    private readonly LogCapture log = new();
    private readonly List<string> events = new();

    public ClickableTests()
    {
        engine.LoadScene("clicks");
        engine.Engine.Screen.Dpi = 96;
    }

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// The collider target stands in the camera's line of sight and the image spans the screen, so
    /// this point hits either one.
    /// </summary>
    private Vector2 Centre => new(engine.Engine.Screen.Width / 2f, engine.Engine.Screen.Height / 2f);

    private Clickable Watch(GameObject go)
    {
        var c = go.AddComponent<Clickable>();
        c.onPointerDown.AddListener(g => events.Add("down " + g.Name));
        c.onPointerUp.AddListener(g => events.Add("up " + g.Name));
        c.onClick.AddListener(g => events.Add("click " + g.Name));
        return c;
    }

    /// <summary>A camera at z = -10 looking at a box "Ball" in the middle of the screen.</summary>
    private Clickable ColliderTarget()
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var ball = new GameObject("Ball");
        ball.AddComponent<BoxCollider>();
        return Watch(ball);
    }

    /// <summary>An image across the screen on an overlay canvas.</summary>
    private Clickable UiTarget()
    {
        var canvas = UiElement.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var button = UiElement.CreateStretched("Button", canvas);
        button.GameObject.AddComponent<Image>();
        return Watch(button.GameObject);
    }

    private void PressMoveRelease(float moveX)
    {
        // The pointer is placed and a frame is run before the press, so the jump from its earlier
        // position is not counted as part of the drag.
        engine.Input.MousePosition = Centre;
        engine.Step();
        engine.Input.SetButton(0, true);
        engine.Step();
        // The movement is split over two frames: a moveX of 10 arrives as 5 and then 5 more, and
        // the collider test expects the total of 10.
        engine.Input.MousePosition = Centre + new Vector2(moveX / 2, 0);
        engine.Step();
        engine.Input.MousePosition = Centre + new Vector2(moveX, 0);
        engine.Step();
        engine.Input.SetButton(0, false);
        engine.Step();
    }

    /// <summary>
    /// The limit is inclusive: 10 pixels still make a click and 11 do not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(11f, false)]
    [InlineData(40f, false)]
    public void A_collider_click_counts_unless_the_press_moved_more_than_ten_pixels(float move, bool clicked)
    {
        var c = ColliderTarget();
        PressMoveRelease(move);
        // No "up" entry is expected for a collider, with or without a click; the UI target does
        // raise one.
        Assert.Equal(clicked ? ["down Ball", "click Ball"] : ["down Ball"], events);
        Assert.Equal(move, c.lastDragDistance, 3);
        // The drag flag must be back to false after the release, even when the movement was long
        // enough to cancel the click.
        Assert.False(c.IsDrag);
        if (clicked) Assert.Contains("Mouse up: ~/Ball", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void While_a_UI_control_is_selected_a_collider_release_raises_no_click()
    {
        // The event system drops the selection at every press that lands on nothing selectable, so the
        // selection is made between the press and the release.
        ColliderTarget();
        engine.Input.MousePosition = Centre;
        engine.Step();
        engine.Input.SetButton(0, true);
        engine.Step();
        EventSystem.Current.SetSelectedGameObject(new GameObject("Field"));
        engine.Input.SetButton(0, false);
        engine.Step();
        // The press was recorded before the selection was made, so only the click is missing.
        Assert.Equal(["down Ball"], events);
    }

    [Fact]
    public void Ui_pointer_events_arrive_and_a_drag_suppresses_the_click()
    {
        UiTarget();
        PressMoveRelease(0);
        // The release is reported before the click, and listeners may depend on that order.
        Assert.Equal(["down Button", "up Button", "click Button"], events);
        Assert.Contains("Object clicked: ~/Canvas/Button", log.Messages(LogLevel.Info));

        events.Clear();
        PressMoveRelease(30);
        Assert.DoesNotContain("click Button", events);
    }

    [Fact]
    public void Ui_pointer_events_still_arrive_while_something_is_selected()
    {
        UiTarget();
        // Selecting before the press is enough here, because the test looks only at the press
        // itself; a selection does not block pointer events on UI targets.
        EventSystem.Current.SetSelectedGameObject(new GameObject("Field"));
        engine.Input.MousePosition = Centre;
        engine.Step();
        engine.Input.SetButton(0, true);
        engine.Step();
        Assert.Contains("down Button", events);
    }

    [Fact]
    public void A_disabled_component_raises_nothing_and_a_throwing_listener_is_logged()
    {
        var c = ColliderTarget();
        // Added after the recording listener from Watch. Its exception is caught and logged as an
        // error, so the rest of the gesture still plays.
        c.onPointerDown.AddListener(_ => throw new InvalidOperationException("listener broke"));
        PressMoveRelease(0);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("listener broke"));

        events.Clear();
        // The listeners stay attached, so the empty list shows that the disabled component itself
        // stays quiet.
        c.Enabled = false;
        PressMoveRelease(0);
        Assert.Empty(events);
    }

    [Fact]
    public void EventTriggerListener_relays_to_the_handlers_that_are_set()
    {
        var target = UiTarget().GameObject;
        // Asking twice for the same object must give the same listener; otherwise handlers set
        // through one call would be missing from the next.
        Assert.Same(EventTriggerListener.Get(target), EventTriggerListener.Get(target));
        var listener = EventTriggerListener.Get(target);
        listener.onDown = (go, data) => events.Add($"relay down {go.Name} {data.Position}");
        listener.onClick = (go, _) => events.Add("relay click " + go.Name);
        // Only two handlers are assigned, so the rest of the gesture also checks that an unset
        // handler is skipped without an exception.
        PressMoveRelease(0);
        Assert.Contains($"relay down Button {Centre}", events);
        Assert.Contains("relay click Button", events);
    }
}
