using System.Globalization;

namespace Kiva.Servers.Hosting;

/// <summary>
/// Walks a server program's command line: each option by name, then its value. A value that is missing reads as
/// "", so a malformed option falls through to the program's usage text.
/// </summary>
public sealed class ServerArguments(IReadOnlyList<string> args)
{
    private int index = -1;

    /// <summary>The option at hand.</summary>
    public string Name => args[index];

    public bool MoveNext() => ++index < args.Count;

    /// <summary>Takes the option's value.</summary>
    public string Value() => index + 1 < args.Count ? args[++index] : "";

    /// <summary>Takes the value as a port (0 to 65535).</summary>
    public bool Port(out int port) =>
        int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;

    /// <summary>Takes the value as a number of seconds, zero or more.</summary>
    public bool Seconds(out double seconds) =>
        double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0;

    /// <summary>Writes the usage text to the error stream and answers the exit code of a bad command line.</summary>
    public static int Refuse(string usage)
    {
        Console.Error.WriteLine(usage);
        return 2;
    }
}
