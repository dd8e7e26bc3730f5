/*
 * Drives a simulated mouse, keyboard and raw touches through the engine and checks the touch list
 * read back after each step. A test changes the input first and then steps, since a step turns the
 * input it finds into touches. Phases and deltas compare one step with the one before, so the
 * number and order of steps is part of each expectation.
 */
using System.Numerics;
using Kiva.Engine.Tests.Support;

namespace Kiva.Engine.Tests.Input;

public class TouchTests
{
    [Fact]
    public void MouseIsFingerZeroWithPhasesAndDeltas()
    {
        using var t = new TestEngine();
        var mouse = t.Backend.SimulatedInput;
        var seen = new List<Touch>();
        // A step without a touch adds nothing to the list, so its indexes count touches, not
        // frames.
        void Frame()
        {
            t.Step();
            seen.AddRange(t.Engine.Input.Touches);
        }

        mouse.MousePosition = new Vector2(100, 200);
        Frame();
        Assert.Empty(seen);
        mouse.SetButton(0, true);
        Frame();
        mouse.MousePosition = new Vector2(110, 195);
        Frame();
        Frame();
        // Movement and release fall in one step: the touch reports Ended, not Moved, yet carries
        // the new position.
        mouse.MousePosition = new Vector2(120, 190);
        mouse.SetButton(0, false);
        Frame();
        Frame();

        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended], seen.Select(s => s.Phase));
        Assert.All(seen, s => Assert.Equal(0, s.FingerId));
        Assert.Equal(new Vector2(10, -5), seen[1].DeltaPosition);
        Assert.Equal(new Vector2(120, 190), seen[3].Position);
        Assert.Equal(new Vector2(100, 200), seen[3].StartPosition);
        // Began comes in the second step and Ended in the fifth, three steps of 1/30 s later.
        Assert.Equal(3f / 30f, seen[3].Duration, 4);
    }

    [Fact]
    public void HoldingTheSecondFingerKeyAddsAMirroredFingerThatPinches()
    {
        using var t = new TestEngine();
        var mouse = t.Backend.SimulatedInput;
        mouse.MousePosition = new Vector2(300, 300);
        mouse.SetButton(0, true);
        mouse.SetKey(KeyCode.LeftControl, true);
        t.Step();
        var first = t.Engine.Input.Touches;
        Assert.Equal(2, first.Count);
        var gap = Vector2.Distance(first[0].Position, first[1].Position);

        mouse.MousePosition = new Vector2(330, 300);
        t.Step();
        var moved = t.Engine.Input.Touches;
        Assert.Equal(TouchPhase.Moved, moved[1].Phase);
        // Moving the mouse 30 to the right moves the mirrored finger 30 to the left, so the gap
        // grows by 60.
        Assert.Equal(gap + 60, Vector2.Distance(moved[0].Position, moved[1].Position), 3);

        mouse.SetKey(KeyCode.LeftControl, false);
        t.Step();
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], t.Engine.Input.Touches.Select(x => x.Phase));
    }

    [Fact]
    public void RawTouchesKeepTheirIdsAndMultiTouchCanBeSwitchedOff()
    {
        using var t = new TestEngine();
        var input = t.Backend.SimulatedInput;
        input.SetButton(0, true);
        input.Touches.Add(new RawTouch(5, new Vector2(10, 10)));
        t.Step();
        Assert.Equal([0, 5], t.Engine.Input.Touches.Select(x => x.FingerId));

        // Raw touch 5 is still in the input, so only the switch can end it; it stays listed in
        // that step to report Ended.
        t.Engine.Input.MultiTouchEnabled = false;
        t.Step();
        Assert.Equal([0, 5], t.Engine.Input.Touches.Select(x => x.FingerId));
        Assert.Equal(TouchPhase.Ended, t.Engine.Input.Touches[1].Phase);
    }
}
