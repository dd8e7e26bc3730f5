namespace Battle.Ranking;

/// <summary>
/// The paging of one list page: the page asked for last, whether the last page has come, and whether a request
/// is under way. Every request carries the list's generation: after a reset (a tab switch) a late reply of the
/// list before is told apart and dropped. A failed page rolls the page number back, so the next request asks
/// for it again.
/// </summary>
public sealed class ListPaging
{
    public const int PageSize = 10;

    private int _generation;

    /// <summary>The page asked for last; 0 before the first request (the first page is 1).</summary>
    public int PageNo { get; private set; }

    public bool End { get; private set; }

    public bool InFlight { get; private set; }

    /// <summary>A request that was started and is still to be answered.</summary>
    public readonly record struct Ticket(int Generation, int PageNo);

    /// <summary>Starts the next page's request; none while one is under way or after the last page.</summary>
    public Ticket? Begin()
    {
        if (InFlight || End) return null;
        InFlight = true;
        PageNo++;
        return new Ticket(_generation, PageNo);
    }

    /// <summary>Ends a request; false for a reply of a list that was reset since, which must be dropped.</summary>
    public bool Finish(Ticket ticket, bool succeeded)
    {
        if (ticket.Generation != _generation) return false;
        InFlight = false;
        if (!succeeded && PageNo == ticket.PageNo) PageNo--;
        return true;
    }

    /// <summary>The page said whether it was the last.</summary>
    public void Arrived(bool end) => End = end;

    /// <summary>Back to before the first page; replies still under way no longer count.</summary>
    public void Reset()
    {
        _generation++;
        PageNo = 0;
        End = false;
        InFlight = false;
    }
}
