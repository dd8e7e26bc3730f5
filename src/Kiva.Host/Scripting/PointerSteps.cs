using System.Numerics;

namespace Kiva.Host.Scripting;

/// <summary>
/// What the pointer does on one frame of a scripted gesture: where the mouse is and whether its button is held,
/// and the extra fingers on the screen (window pixels).
/// </summary>
internal readonly record struct PointerStep(Vector2 Mouse, bool Down, Vector2[] Fingers);

/// <summary>The frames of each pointer gesture, from its first frame to the one that lets go.</summary>
internal static class PointerSteps
{
    /// <summary>Spread of the two pinch fingers at the start, in window pixels.</summary>
    public const float PinchSpread = 200;

    public static PointerStep[] Of(ScriptCommand command, Vector2 windowCentre) => command switch
    {
        TapCommand t => [Press(t.Point), Lift(t.Point)],
        HoldCommand h => [.. Enumerable.Repeat(Press(h.Point), h.Frames), Lift(h.Point)],
        DragCommand d => [.. Enumerable.Range(0, d.Frames + 1).Select(k => Press(Vector2.Lerp(d.From, d.To, k / (float)d.Frames))), Lift(d.To)],
        PinchCommand p => [.. Enumerable.Range(0, p.Frames + 1).Select(k => Pinch(windowCentre, p.Scale, k / (float)p.Frames)),
            new PointerStep(windowCentre, false, [])],
        _ => [],
    };

    private static PointerStep Press(Vector2 at) => new(at, true, []);

    private static PointerStep Lift(Vector2 at) => new(at, false, []);

    private static PointerStep Pinch(Vector2 centre, float scale, float progress)
    {
        var half = new Vector2(PinchSpread / 2 * (1 + (scale - 1) * progress), 0);
        return new PointerStep(centre, false, [centre - half, centre + half]);
    }
}
