/*
 * Add resolves a method name to a MethodInfo once, Invoke calls the stored pairs in the order they
 * were added, and CopyInto carries them over to a cloned event.
 */
using System.Reflection;

namespace Kiva.Engine;

/// <summary>
/// The persistent listeners of an event: public methods of components, found by name, that take the
/// event's arguments or none. A destroyed component's call is skipped.
/// </summary>
internal sealed class PersistentCalls
{
    private readonly List<(Component Target, MethodInfo Method)> calls = new();

    public int Count => calls.Count;

    public void Add(Component target, string methodName, Type[] argumentTypes)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        // An overload taking the event's arguments wins over a parameterless one; finding neither
        // throws here rather than at Invoke.
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, argumentTypes)
                     ?? type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)
                     ?? throw new ArgumentException($"{type.Name} has no public method {methodName} taking ({string.Join(", ", argumentTypes.Select(t => t.Name))}) or nothing", nameof(methodName));
        calls.Add((target, method));
    }

    public void Invoke(object?[] arguments)
    {
        // Iterates over a copy, so a listener may add calls while the event runs.
        foreach (var (target, method) in calls.ToArray())
        {
            if (!target.Alive()) continue;
            try
            {
                method.Invoke(target, method.GetParameters().Length == 0 ? null : arguments);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the listener threw; the inner exception is logged and the
                // loop goes on.
                Log.Exception(e.InnerException ?? e);
            }
        }
    }

    public void CopyInto(PersistentCalls other, CloneMap map)
    {
        // Appends to what the other event already holds. The method can be reused because a clone
        // has its source's type.
        foreach (var (target, method) in calls) other.calls.Add((map.Map(target), method));
    }
}
