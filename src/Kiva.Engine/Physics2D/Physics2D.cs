using System.Numerics;

namespace Kiva.Engine;

/// <summary>The running engine's 2D physics world.</summary>
public static class Physics2D
{
    private static Physics2DWorld W => GameEngine.Current.GetSystem<Physics2DWorld>();

    /// <summary>Acceleration of every dynamic body, in transform units per second².</summary>
    public static Vector2 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>
    /// How many transform units make one metre of the simulation. UI objects measured in pixels read best at
    /// about 100; the solver's tolerances are tuned for bodies from a few centimetres to a few metres.
    /// </summary>
    public static float UnitsPerMeter
    {
        get => W.UnitsPerMeter;
        set => W.UnitsPerMeter = value;
    }
}
