namespace Kiva.Engine;

/// <summary>Hooks that engine systems attach to the phases of the frame.</summary>
public sealed class FrameLoop
{
    private readonly Dictionary<FramePhase, List<(int Order, string Name, Action Step)>> hooks = new();

    /// <summary>Runs <paramref name="step"/> in <paramref name="phase"/> every frame, lower orders first.</summary>
    public void Add(FramePhase phase, string name, Action step, int order = 0)
    {
        if (!hooks.TryGetValue(phase, out var list)) hooks[phase] = list = new();
        list.Add((order, name, step));
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void Remove(FramePhase phase, string name)
    {
        if (hooks.TryGetValue(phase, out var list)) list.RemoveAll(h => h.Name == name);
    }

    internal void Run(FramePhase phase)
    {
        if (!hooks.TryGetValue(phase, out var list)) return;
        foreach (var (_, name, step) in list.ToArray())
        {
            try
            {
                step();
            }
            catch (Exception e)
            {
                Log.Error($"Frame step {name} failed");
                Log.Exception(e);
            }
        }
    }
}
