using Kiva.Engine;

namespace Kiva.Module.Tests.Support;

/// <summary>Waits for the process's transfers before a frame is stepped, so a manual clock never outruns the network.</summary>
public static class Network
{
    /// <summary>Returns once no more transfers are under way than <paramref name="held"/> says a server holds on purpose.</summary>
    public static void Settle(Func<int>? held = null)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (WebRequest.InFlight > (held?.Invoke() ?? 0) && DateTime.UtcNow < until) Thread.Yield();
    }

    /// <summary>Steps frames, letting transfers finish before each, until the condition holds; false after <paramref name="maxFrames"/>.</summary>
    public static bool StepUntil(this ModuleTestEngine t, Func<bool> condition, int maxFrames = 600, Func<int>? held = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Settle(held);
            t.Step();
        }
        return condition();
    }
}
