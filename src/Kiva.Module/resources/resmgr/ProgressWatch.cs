using Kiva.Engine;

namespace Logic.ResMgr;

/// <summary>
/// The stall rule of the update chain's transfers: a progress value that stays the same for more than a fixed
/// time since the try began or since it last moved means the transfer is stalled.
/// </summary>
public sealed class ProgressWatch(float timeout)
{
    public float Value { get; private set; }

    public float LastChange { get; private set; }

    public void Restart()
    {
        Value = 0;
        LastChange = Time.RealtimeSinceStartup;
    }

    /// <summary>True when the value is new (it is stored with the time); otherwise whether it has now stalled.</summary>
    public bool Moved(float value, out bool stalled)
    {
        stalled = false;
        if (value != Value)
        {
            Value = value;
            LastChange = Time.RealtimeSinceStartup;
            return true;
        }
        stalled = Time.RealtimeSinceStartup - LastChange > timeout;
        return false;
    }

    /// <summary>Marks the watch as given up (a value no transfer reports).</summary>
    public void GiveUp() => Value = -1;
}
