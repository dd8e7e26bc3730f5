/*
 * Runs iterator routines by hand: Start advances a new one at once to its first real wait, then
 * Step and StepEndOfFrame resume it when that wait is over. Advance records on the Routine what it
 * waits for, and Ready reads that back on later steps. Stopping, finishing and failing just mark a
 * routine done; the two step methods sweep such entries from the shared list after their loops, so
 * indices stay valid while routine code runs.
 */
using System.Collections;

namespace Kiva.Engine;

/// <summary>Advances the routines of one engine: after the frame step, and again at the end of the frame for end-of-frame waits.</summary>
internal sealed class RoutineScheduler
{
    private readonly GameEngine engine;
    private readonly List<Routine> routines = new();

    public RoutineScheduler(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// Includes routines already done but not yet swept by a step.
    /// </summary>
    public int Count => routines.Count;

    public void Start(Routine routine)
    {
        // Listed before it first runs, so that a StopAll called from its own body finds it.
        routines.Add(routine);
        Advance(routine);
    }

    public void StopAll(Behaviour owner, bool onlyInvokes)
    {
        foreach (var r in routines)
            if (r.Owner == owner && (!onlyInvokes || r.IsInvoke)) r.Finish();
    }

    public void StopAllOn(GameObject go)
    {
        foreach (var r in routines)
            if (r.Owner.GameObject == go) r.Finish();
    }

    /// <summary>The routine step of the frame: resumes every routine whose wait is over.</summary>
    public void Step()
    {
        // The count is taken first because a resumed routine may start others, which append to the
        // list; those have already advanced once and wait for a later step.
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.AtEndOfFrame) continue;
            if (Ready(r)) Advance(r);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    public void StepEndOfFrame()
    {
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsDone || !r.AtEndOfFrame) continue;
            // Cleared before advancing, since the routine may yield another end-of-frame wait,
            // which sets the flag again for the next call.
            r.AtEndOfFrame = false;
            Advance(r);
        }
        routines.RemoveAll(r => r.IsDone);
    }

    private bool Ready(Routine r)
    {
        var time = engine.Time;
        // The frame test comes before every kind of wait, so even a wait of zero seconds lasts
        // until the recorded frame.
        if (time.FrameCount < r.ResumeFrame) return false;
        switch (r.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds or WaitForSecondsRealtime:
                // The small tolerance absorbs rounding in summed times: a wait until 1.0 ends at
                // 0.9999995.
                return (r.ResumeRealtime ? time.RealtimeSinceStartup : time.Time) >= r.ResumeAt - 1e-6;
            case CustomWait w:
                return !Poll(r, w);
            case Routine inner:
                // If the inner routine is listed after this one and finishes in the same pass,
                // this one resumes at the next step.
                return inner.IsDone;
            case Task task:
                return task.IsCompleted;
            default:
                return true;
        }
    }

    private static bool Poll(Routine r, CustomWait w)
    {
        try
        {
            return w.KeepWaiting;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            r.Finish();
            // Reporting "still waiting" makes both callers leave the routine alone now that it is
            // finished.
            return true;
        }
    }

    private void Advance(Routine r)
    {
        var time = engine.Time;
        while (!r.IsDone)
        {
            r.Waiting = null;
            if (r.Stack.Count == 0)
            {
                r.Finish();
                return;
            }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                r.Finish();
                return;
            }
            // The body may have stopped its own routine, which empties the stack; popping it below
            // would then throw.
            if (r.IsDone) return;
            if (!moved)
            {
                // A nested iterator has ended, so the one that yielded it carries on in the same
                // frame; when none is left, the loop finishes the routine.
                r.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            // Between frames the next frame is the upcoming one; inside a frame it is the one after.
            var next = time.FrameCount + (engine.InFrame ? 1 : 0);
            r.ResumeFrame = next;
            switch (yielded)
            {
                case null:
                    return;
                case WaitForSeconds s:
                    r.Waiting = s;
                    r.ResumeRealtime = false;
                    r.ResumeAt = time.Time + s.Seconds;
                    return;
                case WaitForSecondsRealtime s:
                    r.Waiting = s;
                    r.ResumeRealtime = true;
                    r.ResumeAt = time.RealtimeSinceStartup + s.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.AtEndOfFrame = true;
                    return;
                case WaitForFrames f:
                    // In frame 10, next is 11, so waiting 3 frames resumes in frame 13, and
                    // waiting 1 equals yielding null.
                    r.ResumeFrame = next + f.Frames - 1;
                    return;
                case CustomWait w:
                    // Polled at once: a condition already met costs no frame, as with finished
                    // routines and tasks below.
                    if (Poll(r, w))
                    {
                        r.Waiting = w;
                        return;
                    }
                    continue;
                case Routine inner:
                    if (inner.IsDone) continue;
                    r.Waiting = inner;
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    r.Waiting = task;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
    }
}
