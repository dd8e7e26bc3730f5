using System.Collections;

namespace Kiva.Engine;

/// <summary>A component with timed routines and delayed calls; routines end with the component or its object's deactivation.</summary>
public abstract class Behaviour : Component
{
    /// <summary>Starts a routine; it runs up to its first yield before this returns.</summary>
    public Routine StartRoutine(IEnumerator body) => StartRoutine(body, isInvoke: false);

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllRoutines() => GameObject.Engine.Routines.StopAll(this, onlyInvokes: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of game time, unless the component goes first.</summary>
    public Routine Invoke(Action action, float delaySeconds) => StartRoutine(Delayed(action, delaySeconds), isInvoke: true);

    public Routine InvokeRepeating(Action action, float delaySeconds, float repeatSeconds) =>
        StartRoutine(Repeating(action, delaySeconds, repeatSeconds), isInvoke: true);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => GameObject.Engine.Routines.StopAll(this, onlyInvokes: true);

    private Routine StartRoutine(IEnumerator body, bool isInvoke)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, isInvoke);
        if (IsDestroyed || !GameObject.ActiveInHierarchy || GameObject.IsPrefab)
        {
            Log.Warning($"Routine not started because {Name} is inactive");
            routine.Finish();
            return routine;
        }
        GameObject.Engine.Routines.Start(routine);
        return routine;
    }

    private static IEnumerator Delayed(Action action, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        else yield return null;
        action();
    }

    private static IEnumerator Repeating(Action action, float delay, float repeat)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var wait = new WaitForSeconds(Math.Max(repeat, 0.0001f));
        while (true)
        {
            action();
            yield return wait;
        }
    }
}
