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

    /// <summary>
    /// Writes the key beside the data, readable by its owner only, for hosts that run apart from the server. The
    /// key goes to a file made owner-only from the start and then takes the old file's place, so that it is never
    /// readable by others, a reader never finds half a key, and a link left at its name is replaced, not followed.
    /// </summary>
    public void WriteTo(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var temp = $"{path}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.UTF8.GetBytes(Value));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
