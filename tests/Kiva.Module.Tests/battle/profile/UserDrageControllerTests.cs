/*
 * Checks how the avatar is turned, panned and zoomed, partly by calling the arithmetic directly
 * and partly by feeding mouse input frame by frame. Input set on the engine takes effect at the
 * next step, so each change of button, position or wheel is followed by one. The camera eases
 * towards its target and needs further steps to arrive.
 */
using System.Numerics;
using Battle.Profile;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.battle.profile;

public sealed class UserDrageControllerTests
{
    /// <summary>
    /// The limit is the distance as a share of 6, in both directions: 3 / 6 gives 0.5 either way, 0
    /// allows no pan and 6 allows a full 1.
    /// </summary>
    [Theory]
    [InlineData(3f, -0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(6f, -1f, 1f)]
    public void The_vertical_pan_widens_as_the_camera_comes_nearer(float distance, float low, float high)
    {
        using var t = new ModuleTestEngine();
        var drag = new GameObject("Drag").AddComponent<UserDrageController>();
        drag.distance = distance;
        Assert.Equal((low, high), drag.PanLimits());
    }

    [Fact]
    public void A_zoom_range_of_no_length_never_divides_by_zero()
    {
        // With equal ends the fraction would be 0 / 0, which is NaN for floats and would spread
        // into the camera position, so it counts as 1. A turn with nothing left is treated alike.
        Assert.Equal(1f, UserDrageController.ZoomFraction(2, 2, 2));
        Assert.Equal(0.5f, UserDrageController.ZoomFraction(3, 0, 6));
        Assert.Equal(1f, userCamera.TurnFraction(0.3f, 0f));
        Assert.Equal(0.5f, userCamera.TurnFraction(5f, 10f));
    }

    [Fact]
    public void A_drag_turns_the_avatar_pans_the_camera_within_its_limits_and_the_wheel_zooms()
    {
        using var t = new ModuleTestEngine();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -6);
        var model = new GameObject("Model");
        var canvas = UiElement.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var area = UiElement.CreateStretched("Area", canvas);
        var drag = new GameObject("Drag").AddComponent<UserDrageController>();
        drag.m_Camera = camera;
        drag.modelTransform = model.Transform;
        drag.TouchRT = area;
        t.Step();

        // Scrolling down brings the camera nearer.
        t.Input.Scroll(-3);
        t.Step();
        Assert.Equal(3f, drag.distance);
        t.Input.MousePosition = new Vector2(300, 300);
        // The button goes down and a step passes before the mouse moves, so the drag has a
        // starting point to measure from.
        t.Input.SetButton(0, true);
        t.Step();
        // 100 pixels to the left turns the avatar 27 degrees; 200 down would pan 0.6, beyond the 0.5 allowed at distance 3.
        t.Input.MousePosition = new Vector2(200, 100);
        t.Step();
        t.Input.SetButton(0, false);
        t.Step();

        Assert.Equal(27f, MathX.ToEuler(model.Transform.Rotation).Y, 0.1f);
        Assert.Equal(0.5f, drag.cameraOffset.Y, 0.001f);
        // The offset is only the target, so 40 frames let the camera reach it: height 1 + 0.5 =
        // 1.5 and depth -6 + 3 = -3. The comparison is exact, so the easing must end on the target
        // and not just near it.
        t.Step(40);
        Assert.Equal(new Vector3(0, 1.5f, -3), camera.Transform.Position);
    }

    [Fact]
    public void Focusing_the_head_zooms_fully_in_at_the_top_and_the_body_fully_out()
    {
        using var t = new ModuleTestEngine();
        var drag = new GameObject("Drag").AddComponent<UserDrageController>();
        drag.FocusHead();
        // The offset of 1 is the upper pan limit at distance 6, so the head focus stays within the
        // range a drag could reach.
        Assert.Equal((6f, 1f), (drag.distance, drag.cameraOffset.Y));
        drag.FocusBody();
        Assert.Equal(0f, drag.distance);
        // No touch area was assigned here, and a touch then counts as outside it.
        Assert.False(drag.IsTouchInUi(1, 1, 0));
    }
}
