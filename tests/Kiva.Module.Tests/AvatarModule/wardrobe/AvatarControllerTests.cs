/*
 * Drives AvatarController with simulated input and reads the result from the model's turn, the
 * camera's position and the controller's distance and cameraOffset. The constructor sets up a
 * camera, a model root and a touch area, then runs a frame so that the viewer is ready. A test
 * changes t.Input and calls t.Step, since the controller sees input frame by frame. Screen y grows
 * upwards, so points with y above 480 lie in the touch area. Distance counts how far the camera
 * has come nearer, from 0 to 3.
 */
using System.Numerics;
using AvatarModule.Scripts;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.AvatarModule.wardrobe;

/// <summary>The viewer camera driven by simulated fingers, the mouse and its wheel in a 540x960 window.</summary>
public sealed class AvatarControllerTests : IDisposable
{
    private readonly ModuleTestEngine t = new();
    private readonly AvatarController viewer;
    private readonly Transform model;
    private readonly Transform camera;

    public AvatarControllerTests()
    {
        AvatarController? made = null;
        Transform? turned = null, eye = null;
        t.LoadScene("Viewer", _ =>
        {
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1, -6);
            eye = cam.Transform;
            turned = new GameObject("AvatarRoot").Transform;
            var canvas = UiElement.Create("Canvas");
            canvas.GameObject.AddComponent<Canvas>();
            // The upper half of the window.
            var area = UiElement.CreateStretched("TouchArea", canvas, bottom: 480);
            made = new GameObject("Viewer").AddComponent<AvatarController>();
            made.m_Camera = cam.GetComponent<Camera>();
            made.modelTransform = turned;
            made.TouchRT = area;
            made.maxDistance = 3;
        });
        viewer = made!;
        model = turned!;
        camera = eye!;
        t.Step();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Folds the angle into the range from -180 to 180, so that a small turn to the negative side
    /// reads as -27 and not as 333.
    /// </summary>
    private float Turn => MathX.ToEuler(model.LocalRotation).Y is var y && y > 180 ? y - 360 : y;

    /// <summary>The mouse (finger 0) pressed at a point and moved by a step each frame.</summary>
    private void Drag(Vector2 from, Vector2 step, int frames)
    {
        t.Input.MousePosition = from;
        t.Input.SetButton(0, true);
        // The press gets a frame of its own, so the movement that follows is measured from a known
        // starting point.
        t.Step();
        for (var i = 1; i <= frames; i++)
        {
            t.Input.MousePosition = from + step * i;
            t.Step();
        }
        t.Input.SetButton(0, false);
        t.Step();
    }

    [Fact]
    public void OneFingerTurnsTheAvatarAgainstItsMovement()
    {
        // Ten steps of 10 pixels to the right turn the avatar to the negative side.
        Drag(new Vector2(200, 700), new Vector2(10, 0), 10);
        Assert.Equal(-27f, Turn, 2);
    }

    [Fact]
    public void HeightMovesOnlyWithinLimitsThatGrowWithNearness()
    {
        Drag(new Vector2(200, 800), new Vector2(0, -20), 10);
        // At distance 0 the permitted height range is zero, so dragging 200 pixels changes
        // nothing.
        Assert.Equal(0f, viewer.cameraOffset.Y, 4);
        viewer.distance = 1.5f;
        Drag(new Vector2(200, 900), new Vector2(0, -40), 10);
        // The limit is a third of the distance here: 1.5 allows 0.5, and the full 3 that FocusHead
        // sets allows 1. The drag of 400 pixels is long enough to run into it.
        Assert.Equal(0.5f, viewer.cameraOffset.Y, 4);
        viewer.FocusHead();
        t.Step();
        Assert.Equal((3f, 1f), (viewer.distance, viewer.cameraOffset.Y));
        viewer.FocusBody();
        // FocusBody has put the distance back to 0, which closes the height range again.
        Drag(new Vector2(200, 800), new Vector2(0, -20), 3);
        Assert.Equal((0f, 0f), (viewer.distance, viewer.cameraOffset.Y));
    }

    [Fact]
    public void TheWheelZoomsWithinItsLimits()
    {
        t.Input.Scroll(-2);
        t.Step();
        Assert.Equal(2f, viewer.distance, 4);
        // One unit of scroll is one unit of distance, and negative scroll comes nearer: 2 + 5
        // would be 7 and is cut to 3. Scrolling by 9 afterwards would give -6 and is cut to 0.
        t.Input.Scroll(-5);
        t.Step();
        Assert.Equal(3f, viewer.distance);
        t.Input.Scroll(9);
        t.Step();
        Assert.Equal(0f, viewer.distance);
    }

    [Fact]
    public void FingersMovingApartBringTheCameraNearerAndStandingStillEndsThePinch()
    {
        void Fingers(float spread)
        {
            // The list is rebuilt each frame with the same ids, 5 and 6, so the engine sees the
            // same two fingers moving and not new ones.
            t.Input.Touches.Clear();
            t.Input.Touches.Add(new RawTouch(5, new Vector2(270 - spread / 2, 700)));
            t.Input.Touches.Add(new RawTouch(6, new Vector2(270 + spread / 2, 700)));
            t.Step();
        }

        Fingers(100);
        Fingers(130);
        // The first change of spread merely starts the pinch. The next one, from 130 to 160,
        // counts: 30 pixels at 30 pixels a unit give a distance of 1.
        Assert.Equal(0f, viewer.distance);
        Fingers(160);
        Assert.Equal(30 / 30f, viewer.distance, 3);
        Fingers(160);
        // The still frame before has ended the pinch, so this change starts a new one and the
        // distance stays at 1.
        Fingers(190);
        Assert.Equal(1f, viewer.distance, 3);
        // From 190 on, 220 adds 1 and 280 would add 2 more, so the limit of 3 is reached early and
        // the remaining steps check that it holds.
        for (var s = 220; s <= 640; s += 60) Fingers(s);
        Assert.Equal(3f, viewer.distance);
        t.Input.Touches.Clear();
        t.Step();
    }

    [Fact]
    public void AFingerOutsideTheTouchAreaStopsAllInputAndWithoutAnAreaOnlyTheWheelWorks()
    {
        // At y 100 this finger is below the touch area. While it rests there, neither the drag
        // inside the area nor the wheel has any effect.
        t.Input.Touches.Add(new RawTouch(7, new Vector2(270, 100)));
        Drag(new Vector2(200, 700), new Vector2(10, 0), 5);
        t.Input.Scroll(-2);
        t.Step();
        Assert.Equal((0f, 0f), (Turn, viewer.distance));
        t.Input.Touches.Clear();
        t.Step();

        viewer.TouchRT = null;
        Drag(new Vector2(200, 700), new Vector2(10, 0), 5);
        Assert.Equal(0f, Turn);
        t.Input.Scroll(-2);
        t.Step();
        Assert.Equal(2f, viewer.distance, 4);
        Assert.False(viewer.IsTouchInUi(new Vector2(270, 700)));
    }

    [Fact]
    public void TheCameraGlidesToItsPlaceInTheFirstSecondAndStandsThereAfter()
    {
        viewer.distance = 2;
        // 35 frames are a little more than the first second, so the glide is over. The camera
        // started at z = -6, and distance 2 puts it at -4.
        t.Step(35);
        Assert.Equal(new Vector3(0, 1, -4), camera.Position);
        viewer.distance = 1;
        // After that first second a new distance is taken over in a single frame, without a glide.
        t.Step();
        Assert.Equal(new Vector3(0, 1, -5), camera.Position);
    }

    [Fact]
    public void AMouseDragTurnsOnlyWhereTheMouseIsNoFinger()
    {
        using var logs = new LogCapture();
        t.Input.MousePosition = new Vector2(300, 700);
        t.Step();
        viewer.BeginDrage();
        t.Input.MousePosition = new Vector2(320, 690);
        t.Step();
        viewer.Drage();
        // The mouse moved 20 pixels to the right and 10 down; the sideways part alone sets the
        // turn.
        Assert.Equal(-20 * viewer.rotateScale, Turn, 3);
        Assert.Contains(logs.Messages(LogLevel.Info), m => m.StartsWith("drage.......>   ", StringComparison.Ordinal));

        // With the button down the mouse is the first finger, which has turned the avatar already.
        t.Input.SetButton(0, true);
        t.Step();
        var before = Turn;
        viewer.BeginDrage();
        t.Input.MousePosition = new Vector2(360, 690);
        t.Step();
        // Measured before Drage is called: the step has already turned the avatar by the finger's
        // movement, and Drage must not add the same movement a second time.
        var byFinger = Turn - before;
        viewer.Drage();
        Assert.Equal(byFinger, Turn - before, 3);
    }
}
