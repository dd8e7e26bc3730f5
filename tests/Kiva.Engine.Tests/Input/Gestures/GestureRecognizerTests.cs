/*
 * Drives the GestureRecognizer with simulated mouse and touch input and checks which gestures it
 * raises and with what values. Fixture owns the engine, subscribes to chosen gesture types through
 * Record and gathers the events in Seen, in order of arrival. Input is set first and takes effect
 * on the next Step, so a press and its release need a step each. What a test records matters,
 * because a listener for double taps changes when simple taps are reported.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Input.Gestures;

public class GestureRecognizerTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // Property initialisers run before the constructor body, so the engine already exists
            // when the recognizer is fetched from it.
            Recognizer = T.Engine.GetSystem<GestureRecognizer>();
        }

        public TestEngine T { get; } = new();
        public GestureRecognizer Recognizer { get; }
        public List<Gesture> Seen { get; } = new();
        public SimulatedInput Mouse => T.Backend.SimulatedInput;

        /// <summary>
        /// Subscribes to one type only, so Seen holds nothing that a test did not ask for. A type
        /// without a case here is silently not recorded, and a test expecting it would find Seen
        /// empty.
        /// </summary>
        public void Record(GestureType type)
        {
            Action<Gesture> add = Seen.Add;
            switch (type)
            {
                case GestureType.SimpleTap: Recognizer.SimpleTap += add; break;
                case GestureType.DoubleTap: Recognizer.DoubleTap += add; break;
                case GestureType.DragStart: Recognizer.DragStart += add; break;
                case GestureType.Drag: Recognizer.Drag += add; break;
                case GestureType.DragEnd: Recognizer.DragEnd += add; break;
                case GestureType.SwipeEnd: Recognizer.SwipeEnd += add; break;
                case GestureType.Pinch: Recognizer.Pinch += add; break;
                case GestureType.PinchEnd: Recognizer.PinchEnd += add; break;
            }
        }

        /// <summary>
        /// Takes two frames, one with the button down and one with it up. Changing both before a
        /// single step would leave the recognizer no press to see. The tap ends on its release
        /// frame, which the timing tests count from.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Mouse.MousePosition = at;
            Mouse.SetButton(0, true);
            T.Step();
            Mouse.SetButton(0, false);
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Answers with its target inside the area and null elsewhere, so picking can be tested without
    /// a camera or colliders.
    /// </summary>
    private sealed class NamedPicker(GameObject target, Rect area) : IGesturePicker
    {
        public GameObject? Pick(Vector2 screenPosition) => area.Contains(screenPosition) ? target : null;
    }

    [Fact]
    public void TapReportsThePickedObject()
    {
        using var f = new Fixture();
        f.Record(GestureType.SimpleTap);
        var avatar = new GameObject("0");
        f.Recognizer.AddPicker(new NamedPicker(avatar, new Rect(0, 0, 100, 100)));

        f.Tap(new Vector2(50, 50));
        f.Tap(new Vector2(300, 300));

        Assert.Equal(2, f.Seen.Count);
        Assert.Same(avatar, f.Seen[0].PickedObject);
        // A tap that hits nothing is still reported, with a null picked object.
        Assert.Null(f.Seen[1].PickedObject);
        Assert.All(f.Seen, g => Assert.Equal(GestureType.SimpleTap, g.Type));
    }

    [Fact]
    public void WithoutPickersATapPicksTheColliderUnderIt()
    {
        using var f = new Fixture();
        f.Record(GestureType.SimpleTap);
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        // The camera stands 10 units back from the unit sphere at the origin, which puts the
        // sphere under the middle of the screen.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var avatar = new GameObject("0");
        avatar.AddComponent<SphereCollider>().Radius = 1f;
        f.T.Step();
        var centre = new Vector2(f.T.Engine.Screen.Width / 2f, f.T.Engine.Screen.Height / 2f);

        f.Tap(centre);
        // The second tap hits the same spot, so the switch alone explains why nothing is picked.
        f.Recognizer.PickColliders = false;
        f.Tap(centre);

        Assert.Same(avatar, f.Seen[0].PickedObject);
        Assert.Null(f.Seen[1].PickedObject);
    }

    [Fact]
    public void AGestureKnowsWhetherItBeganOverUi()
    {
        using var f = new Fixture();
        f.Record(GestureType.SimpleTap);
        // Fetched only for its effect on the engine; the result is not needed.
        f.T.Engine.GetSystem<Kiva.Engine.UI.EventSystem>();
        var canvas = Kiva.Engine.UI.UiElement.Create("Canvas");
        canvas.GameObject.AddComponent<Kiva.Engine.UI.Canvas>();
        var button = Kiva.Engine.UI.UiElement.Create("button", canvas, Vector2.Zero, new Vector2(100, 100));
        button.GameObject.AddComponent<Kiva.Engine.UI.Image>();
        // Gives the new canvas and button a frame before the first tap.
        f.T.Step();
        var centre = new Vector2(f.T.Engine.Screen.Width / 2f, f.T.Engine.Screen.Height / 2f);

        f.Tap(centre);
        f.Tap(new Vector2(10, 10));

        Assert.True(f.Seen[0].IsOverUi);
        Assert.False(f.Seen[1].IsOverUi);
    }

    /// <summary>
    /// The number counts frames from the first release to the second press. With 5, four idle
    /// frames pass and the press comes on the fifth, inside the 0.3 second window; with 12, the
    /// window has closed.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(12, false)]
    public void TwoTapsAreADoubleTapOnlyInsideTheTimeWindow(int framesBetween, bool isDouble)
    {
        using var f = new Fixture();
        f.Record(GestureType.SimpleTap);
        f.Record(GestureType.DoubleTap);
        f.Recognizer.Settings.DoubleTapMaxInterval = 0.3f;

        f.Tap(new Vector2(50, 50));
        f.T.Step(framesBetween - 1);
        // About 5.4 pixels from the first tap, so a small slip of the finger still counts as the
        // same place.
        f.Tap(new Vector2(55, 52));
        // With a double-tap listener a lone tap is held back until the window closes, so these
        // frames let a waiting tap come out before the check.
        f.T.Step(15);

        // A double tap replaces its two simple taps rather than following them.
        var expected = isDouble ? new[] { GestureType.DoubleTap } : [GestureType.SimpleTap, GestureType.SimpleTap];
        Assert.Equal(expected, f.Seen.Select(g => g.Type));
    }

    [Fact]
    public void TwoTapsFarApartAreTwoSimpleTaps()
    {
        using var f = new Fixture();
        f.Record(GestureType.SimpleTap);
        f.Record(GestureType.DoubleTap);
        f.Tap(new Vector2(50, 50));
        // Quick enough for a double tap but 200 pixels away, so distance alone keeps the two
        // apart.
        f.Tap(new Vector2(250, 50));
        f.T.Step(15);
        Assert.Equal([GestureType.SimpleTap, GestureType.SimpleTap], f.Seen.Select(g => g.Type));
    }

    [Fact]
    public void WithoutDoubleTapListenersATapIsReportedWhenTheFingerLifts()
    {
        using var f = new Fixture();
        f.Record(GestureType.SimpleTap);
        f.Tap(new Vector2(50, 50));
        // No extra steps are run after the tap: without a double-tap listener there is nothing to
        // wait for.
        Assert.Single(f.Seen);
    }

    [Fact]
    public void DragStartsPastItsThresholdAndItsDeltasAddUpToTheMovement()
    {
        using var f = new Fixture();
        // Simple taps are recorded too, so the exact list below also proves that releasing a drag
        // is not reported as a tap.
        f.Record(GestureType.SimpleTap);
        f.Record(GestureType.DragStart);
        f.Record(GestureType.Drag);
        f.Record(GestureType.DragEnd);
        f.Recognizer.Settings.DragThreshold = 10;

        f.Mouse.MousePosition = new Vector2(100, 100);
        f.Mouse.SetButton(0, true);
        f.T.Step();
        // 8 pixels from the press, under the threshold of 10, so nothing may be raised yet.
        f.Mouse.MousePosition = new Vector2(100, 108);
        f.T.Step();
        Assert.Empty(f.Seen);
        foreach (var y in new[] { 115f, 130f, 160f })
        {
            f.Mouse.MousePosition = new Vector2(100, y);
            f.T.Step();
        }
        f.Mouse.SetButton(0, false);
        f.T.Step();

        Assert.Equal([GestureType.DragStart, GestureType.Drag, GestureType.Drag, GestureType.Drag, GestureType.DragEnd], f.Seen.Select(g => g.Type));
        var drags = f.Seen.Where(g => g.Type == GestureType.Drag).ToArray();
        // The first delta is measured from the press at 100, not from the last position at 108:
        // 115 - 100 = 15. The pixels spent reaching the threshold are therefore not lost, and 15 +
        // 15 + 30 gives the full 60.
        Assert.Equal(new Vector2(0, 15), drags[0].DeltaPosition);
        Assert.Equal(new Vector2(0, 60), drags.Aggregate(Vector2.Zero, (a, g) => a + g.DeltaPosition));
        Assert.Equal(new Vector2(100, 100), f.Seen[^1].StartPosition);
    }

    /// <summary>
    /// Both cases cover the same path, 200 pixels left and 10 up, and differ only in time: about 67
    /// pixels a frame against 5. The direction is checked only where a swipe is expected.
    /// </summary>
    [Theory]
    [InlineData(3, SwipeDirection.Left, true)]
    [InlineData(40, SwipeDirection.Left, false)]
    public void AFastDragEndsAsASwipeWithItsDirection(int frames, SwipeDirection direction, bool isSwipe)
    {
        using var f = new Fixture();
        f.Record(GestureType.SwipeEnd);
        f.Mouse.MousePosition = new Vector2(400, 300);
        f.Mouse.SetButton(0, true);
        f.T.Step();
        for (var i = 1; i <= frames; i++)
        {
            f.Mouse.MousePosition = new Vector2(400 - 200f * i / frames, 300 + 10f * i / frames);
            f.T.Step();
        }
        f.Mouse.SetButton(0, false);
        f.T.Step();

        Assert.Equal(isSwipe ? 1 : 0, f.Seen.Count);
        if (isSwipe)
        {
            Assert.Equal(direction, f.Seen[0].SwipeDirection);
            // A lower bound is enough here, and it keeps the test free of the exact way speed is
            // averaged.
            Assert.True(f.Seen[0].Speed > 1000);
        }
    }

    [Fact]
    public void TwoInjectedFingersMovingApartPinchOutwards()
    {
        using var f = new Fixture();
        f.Record(GestureType.Pinch);
        f.Record(GestureType.PinchEnd);
        f.Record(GestureType.DragStart);
        // This is the input's own touch list, so editing it in place changes what the next step
        // reads.
        var raw = f.Mouse.Touches;
        raw.Add(new RawTouch(0, new Vector2(200, 300)));
        raw.Add(new RawTouch(1, new Vector2(300, 300)));
        f.T.Step();
        for (var i = 1; i <= 3; i++)
        {
            // Each finger keeps its id while it moves, which marks it as the same touch and not a
            // new one.
            raw[0] = new RawTouch(0, new Vector2(200 - 10 * i, 300));
            raw[1] = new RawTouch(1, new Vector2(300 + 10 * i, 300));
            f.T.Step();
        }
        raw.Clear();
        f.T.Step();

        var pinches = f.Seen.Where(g => g.Type == GestureType.Pinch).ToArray();
        Assert.Equal(3, pinches.Length);
        // Each finger moves 10 pixels outwards per frame, so the gap grows by 20: 100, 120, 140,
        // 160.
        Assert.All(pinches, p => Assert.Equal(20f, p.DeltaPinch, 3));
        // The scale is measured against the gap at the start, 160 / 100, not against the previous
        // frame.
        Assert.Equal(1.6f, pinches[^1].PinchScale, 3);
        // The position is the midpoint of the fingers, which stays put as they part evenly.
        Assert.Equal(new Vector2(250, 300), pinches[0].Position);
        Assert.Equal(GestureType.PinchEnd, f.Seen[^1].Type);
        // Both fingers moved 30 pixels, yet neither may start a drag during a pinch.
        Assert.DoesNotContain(f.Seen, g => g.Type == GestureType.DragStart);
    }

    [Fact]
    public void TheMouseWheelPinches()
    {
        using var f = new Fixture();
        f.Record(GestureType.Pinch);
        f.Recognizer.Settings.WheelPinchPixels = 25;
        f.Mouse.Scroll(-2);
        f.T.Step();
        // Two notches back at 25 pixels each give -50, and a single wheel movement raises just one
        // pinch.
        Assert.Equal(-50f, Assert.Single(f.Seen).DeltaPinch);
    }

    [Fact]
    public void AThrowingHandlerDoesNotStopTheOthers()
    {
        using var f = new Fixture();
        // Subscribed ahead of the recording handler. Delegates run in order of subscription, so a
        // plain invoke would stop at this exception and Seen would stay empty.
        f.Recognizer.SimpleTap += _ => throw new InvalidOperationException("boom");
        f.Record(GestureType.SimpleTap);
        f.Tap(new Vector2(10, 10));
        Assert.Single(f.Seen);
    }
}
