using System.Security.Cryptography;
using System.Text;

namespace Kiva.Servers.AppServer.Auth;

/// <summary>The secret that lets a host sign its users in and reach the service endpoints.</summary>
public sealed class HostKey(string value)
{
    public const string Header = "X-Host-Key";
    public const string FileName = "host.key";

    public string Value { get; } = value;

    public static HostKey CreateRandom() => new(Convert.ToHexString(RandomNumberGenerator.GetBytes(24)));

    public bool Matches(string? offered) =>
        offered is not null &&
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(offered), Encoding.UTF8.GetBytes(Value));

    /// <summary>Writes the key beside the data, readable by its owner only, for hosts that run apart from the server.</summary>
    public void WriteTo(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        File.WriteAllText(path, Value);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
