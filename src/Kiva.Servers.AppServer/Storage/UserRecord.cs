/*
 * Carries a user row whose parameter order matters, since UserStore.Read fills it by position.
 */
namespace Kiva.Servers.AppServer.Storage;

/// <summary>One user as stored.</summary>
public sealed record UserRecord(
    long Uid, string Nickname, int Sex, string Birthday, string Signature, string Accid, long Balance,
    bool IsRobot, bool IsFreeze)
{
    public const int Female = 1;
    public const int Male = 2;
}
