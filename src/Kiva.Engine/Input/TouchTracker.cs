using System.Numerics;

namespace Kiva.Engine;

/// <summary>
/// Turns the fingers that are down in each snapshot into touches with phases and deltas. The mouse's primary
/// button is finger 0; on the desktop, holding <see cref="SecondFingerKey"/> while it is down adds finger 1,
/// mirrored about a point 40 pixels left of where the mouse was when the key went down (so the two fingers start
/// apart), and a drag then pinches. Raw platform touches keep their ids.
/// </summary>
internal sealed class TouchTracker
{
    /// <summary>Finger id of the simulated second finger.</summary>
    public const int SecondFingerId = 1;

    private readonly Dictionary<int, (Vector2 Position, Vector2 Start, float Since)> down = new();
    private readonly List<Touch> touches = new();
    private Vector2? mirrorCentre;

    public KeyCode SecondFingerKey { get; set; } = KeyCode.LeftControl;

    public bool MultiTouchEnabled { get; set; } = true;

    public IReadOnlyList<Touch> Touches => touches;

    public void Update(InputSnapshot previous, InputSnapshot current, float now, float deltaTime)
    {
        var fingers = new List<(int Id, Vector2 Position)>();
        var mouseHeld = current.MouseButtons[0];
        var mouseReleased = !mouseHeld && previous.MouseButtons[0];
        if (mouseHeld || mouseReleased) fingers.Add((0, current.MousePosition));
        var second = SecondFinger(current, mouseHeld);
        if (second is { } p && MultiTouchEnabled) fingers.Add((SecondFingerId, p));
        foreach (var raw in current.Touches)
        {
            if (!MultiTouchEnabled && fingers.Count > 0) break;
            if (fingers.All(f => f.Id != raw.FingerId)) fingers.Add((raw.FingerId, raw.Position));
        }

        touches.Clear();
        var seen = new HashSet<int>();
        foreach (var (id, pos) in fingers)
        {
            if (id == 0 && mouseReleased)
            {
                if (down.Remove(0, out var last)) touches.Add(Ended(0, pos, last, now, deltaTime));
                continue;
            }
            seen.Add(id);
            if (down.TryGetValue(id, out var was))
            {
                var delta = pos - was.Position;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                touches.Add(new Touch(id, pos, delta, deltaTime, phase) { StartPosition = was.Start, Duration = now - was.Since });
                down[id] = (pos, was.Start, was.Since);
            }
            else
            {
                touches.Add(new Touch(id, pos, Vector2.Zero, deltaTime, TouchPhase.Began) { StartPosition = pos });
                down[id] = (pos, pos, now);
            }
        }
        foreach (var id in down.Keys.Where(k => !seen.Contains(k) && touches.All(t => t.FingerId != k)).ToArray())
        {
            var last = down[id];
            down.Remove(id);
            touches.Add(Ended(id, last.Position, last, now, deltaTime));
        }
    }

    private static Touch Ended(int id, Vector2 pos, (Vector2 Position, Vector2 Start, float Since) last, float now, float dt) =>
        new(id, pos, pos - last.Position, dt, TouchPhase.Ended) { StartPosition = last.Start, Duration = now - last.Since };

    private Vector2? SecondFinger(InputSnapshot current, bool mouseHeld)
    {
        if (!mouseHeld || !current.Keys.Contains(SecondFingerKey))
        {
            mirrorCentre = null;
            return null;
        }
        mirrorCentre ??= current.MousePosition + new Vector2(-40, 0);
        return 2 * mirrorCentre.Value - current.MousePosition;
    }
}
