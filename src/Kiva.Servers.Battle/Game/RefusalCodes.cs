namespace Kiva.Servers.Battle.Game;

/// <summary>The codes a refusal carries in its frame's header, so that a client can say why: the app server's own.</summary>
public static class RefusalCodes
{
    /// <summary>The balance is below the entry fee ("dorrel不足").</summary>
    public const int BalanceTooLow = 4003;

    /// <summary>The app server could not take the fees just now.</summary>
    public const int Unavailable = 5000;
}
