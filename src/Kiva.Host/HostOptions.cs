using System.Globalization;

namespace Kiva.Host;

/// <summary>The program's command line.</summary>
public sealed record HostOptions
{
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: Kiva.Host [options]

          --frames N         quit after N frames
          --screenshot FILE  write a PNG of the last frame (with --frames, the frame N)
          --headless         run without a window (nothing is drawn)
          --data DIR         keep the persistent data (settings, logs) in DIR
          --scene NAME       open a gallery scene instead of the start scene
          --help             show this text
        """;

    /// <summary>Parses the arguments; an unknown or incomplete option gives an error text.</summary>
    public static (HostOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }

            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return (null, "--frames needs a positive number");
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot)) return (null, "--screenshot needs a file name");
                    o = o with { Screenshot = shot };
                    break;
                case "--data":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) return (null, "--data needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return (null, "--scene needs a scene name");
                    o = o with { Scene = scene };
                    break;
                default:
                    return (null, $"unknown option {a}");
            }
        }
        return (o, null);
    }
}
