namespace Kiva.Engine;

/// <summary>Finds the events of a clip that a playing time passed between two evaluations, loops included.</summary>
internal static class ClipEventCrossing
{
    private const int MaxLoopsPerStep = 64;

    /// <summary>
    /// Events whose time lies in (<paramref name="from"/>, <paramref name="to"/>] of playing time, in order; with
    /// <paramref name="includeFrom"/> an event exactly at <paramref name="from"/> counts too (a clip just started or
    /// set). A looping clip reports its end and then its start at each wrap; a clip that does not loop reports
    /// nothing past its end.
    /// </summary>
    public static void Collect(AnimationClip clip, double from, double to, bool includeFrom, List<AnimationEvent> into)
    {
        var events = clip.EventList;
        if (events.Count == 0 || to < from) return;
        var len = clip.Length;
        if (!clip.Looping || len <= 0f)
        {
            var hi = Math.Min(to, len);
            if (from > hi || (from == hi && !includeFrom)) return;
            Add(events, from, hi, includeFrom, into);
            return;
        }
        var cycle = Math.Floor(from / len);
        var last = Math.Floor(to / len);
        if (last - cycle > MaxLoopsPerStep) cycle = last - MaxLoopsPerStep;
        for (var k = cycle; k <= last; k++)
        {
            var start = k * len;
            var lo = k == cycle ? from - start : 0.0;
            var hi = k == last ? to - start : len;
            var inclusive = k == cycle ? includeFrom : true;
            Add(events, lo, hi, inclusive, into);
        }
    }

    private static void Add(List<AnimationEvent> events, double lo, double hi, bool includeLo, List<AnimationEvent> into)
    {
        foreach (var e in events)
        {
            if (e.Time > hi) break;
            if (e.Time > lo || (includeLo && e.Time >= lo)) into.Add(e);
        }
    }
}
