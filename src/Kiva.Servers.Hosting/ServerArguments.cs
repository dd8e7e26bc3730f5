using System.Globalization;

namespace Kiva.Servers.Hosting;

/// <summary>
/// A server program's command line as a table of options, each with what its value must be and where it goes:
/// <c>new ServerArguments(usage).Port("--port", p => port = p).Text("--data", d => data = d).Read(args)</c>.
/// An unknown option, a missing value or a value of the wrong kind writes the usage text to the error stream
/// and makes <see cref="Read"/> answer false; the program then exits with <see cref="BadCommandLine"/>.
/// </summary>
public sealed class ServerArguments(string usage)
{
    /// <summary>The exit code of a command line the program cannot run with.</summary>
    public const int BadCommandLine = 2;

    private readonly Dictionary<string, Func<string, bool>> options = new(StringComparer.Ordinal);

    /// <summary>An option whose value <paramref name="take"/> accepts (answering true) or refuses.</summary>
    public ServerArguments Option(string name, Func<string, bool> take)
    {
        options[name] = take;
        return this;
    }

    /// <summary>Any text; with <paramref name="nonEmpty"/>, not "".</summary>
    public ServerArguments Text(string name, Action<string> take, bool nonEmpty = false) =>
        Option(name, v => Accept(!nonEmpty || v.Length > 0, () => take(v)));

    /// <summary>A data folder that can be used (made when missing); one that cannot is refused with its reason.</summary>
    public ServerArguments Folder(string name, Action<string> take) =>
        Option(name, v =>
        {
            if (DataFolder.Problem(v) is { } problem)
            {
                Console.Error.WriteLine(problem);
                return false;
            }
            take(v);
            return true;
        });

    /// <summary>A port: a decimal number from 0 to 65535.</summary>
    public ServerArguments Port(string name, Action<int> take) =>
        Option(name, v => Accept(int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535, () => take(p)));

    /// <summary>A whole number, zero or more.</summary>
    public ServerArguments Count(string name, Action<int> take) =>
        Option(name, v => Accept(int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n), () => take(n)));

    /// <summary>A number of seconds, zero or more.</summary>
    public ServerArguments Seconds(string name, Action<double> take) =>
        Option(name, v => Accept(double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0, () => take(s)));

    /// <summary>A value <paramref name="parse"/> turns into a <typeparamref name="T"/> (null refuses it).</summary>
    public ServerArguments Parsed<T>(string name, Func<string, T?> parse, Action<T> take) where T : class =>
        Option(name, v => parse(v) is { } parsed && Accept(true, () => take(parsed)));

    /// <summary>Walks <paramref name="args"/>, each option followed by its value; false (after the usage) when one does not fit.</summary>
    public bool Read(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (!options.TryGetValue(args[i], out var take) || i + 1 >= args.Count || !take(args[++i]))
            {
                Refuse(usage);
                return false;
            }
        }
        return true;
    }

    /// <summary>Writes <paramref name="message"/> to the error stream and answers <see cref="BadCommandLine"/>.</summary>
    public static int Refuse(string message)
    {
        Console.Error.WriteLine(message);
        return BadCommandLine;
    }

    private static bool Accept(bool ok, Action take)
    {
        if (ok) take();
        return ok;
    }
}
