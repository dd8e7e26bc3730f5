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

    /// <summary>The signed-in user's id: decimal digits only, since it also names the user's files.</summary>
    public string User { get; init; } = DefaultUser;

    /// <summary>A view id pushed to the module once it has started.</summary>
    public int? View { get; init; }

    /// <summary>A recorded battle the module holds at start, as if it had just been fought (<c>--battle</c>): with view
    /// 56 the result page shows it.</summary>
    public long? Battle { get; init; }

    /// <summary>Environment code handed to the module ("0" production, "1" uat, "2" test, "3" local).</summary>
    public string Env { get; init; } = DefaultEnv;

    /// <summary>Base address of the app server that "network_mapi" is forwarded to. The program starts its own
    /// in-process server when none is given.</summary>
    public Uri? AppServer { get; init; }

    /// <summary>The host key file of the server at <see cref="AppServer"/>, with which the host signs its user in.</summary>
    public string? AppServerKey { get; init; }

    /// <summary>The folder the local content server serves (one folder per resource version); the built content when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Start with the content server stopped (the home screen starts it).</summary>
    public bool ContentOff { get; init; }

    /// <summary>A self-check to run instead of the window ("api": every app-server call through the relay; "scene":
    /// the scene link and a second user against in-process scene servers).</summary>
    public string? SelfTest { get; init; }

    /// <summary>An input script replayed into the window (<c>--input</c>).</summary>
    public string? InputScript { get; init; }

    /// <summary>Screenshots taken on given frames (<c>--shot-at N:FILE</c>, repeatable).</summary>
    public IReadOnlyList<Scripting.TimedShot> ShotsAt { get; init; } = [];

    /// <summary>A file that receives every log line with its frame number (<c>--log</c>).</summary>
    public string? LogFile { get; init; }

    /// <summary>Run the module's own asset update at start-up against an in-process update server (<c>--hot-update</c>).</summary>
    public bool HotUpdate { get; init; }

    public const string DefaultUser = "100001";
    public const string DefaultEnv = "2";

    public const string Usage = """
        Usage: Kiva.Host [options]

          --frames N         quit after N frames
          --screenshot FILE  write a PNG of the last frame (with --frames, the frame N)
          --headless         run without a window (nothing is drawn)
          --data DIR         keep the persistent data (settings, logs) in DIR
          --scene NAME       open a gallery scene instead of the module
          --user UID         sign in as this user (digits; default 100001)
          --view N           push view N to the module once it has started
          --battle ID        the module starts holding this recorded battle (with --view 56, its result page)
          --env CODE         environment code handed to the module (0-3; default 2)
          --app-server URL   app server that the host relays "network_mapi" to (default: one started in-process)
          --app-server-key FILE  that server's host key file
          --join URL FILE    use the app server (and through it the battle server) of another program, as it
                             prints them at its start: its app server's address and host key file
          --content-root DIR the folder the local content server serves (default: the content built beside the program)
          --content-off      start with the content server stopped; the home screen starts it
          --selftest api     call every app-server endpoint through the relay, print each code and quit
          --selftest scene   start the scene link and a second user against in-process scene servers, print what
                             each hears as they enter a scene and move, and quit
          --input FILE       replay the input script in FILE (see README), then quit unless --frames is given;
                             a failing script exits with code 4
          --shot-at N:FILE   write a PNG of frame N (repeatable)
          --log FILE         copy every log line, with its frame number, to FILE
          --hot-update       check for and download the module's asset update at start-up, from an update
                             server started in-process (the download view shows the progress)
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
                case "--hot-update":
                    o = o with { HotUpdate = true };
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
                case "--user":
                    var user = Value();
                    if (string.IsNullOrEmpty(user) || user.Length > 19 || !user.All(char.IsAsciiDigit)) return (null, "--user needs a user id made of digits");
                    o = o with { User = user };
                    break;
                case "--view":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var view))
                        return (null, "--view needs a view id");
                    o = o with { View = view };
                    break;
                case "--battle":
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var battle) || battle <= 0)
                        return (null, "--battle needs a battle id");
                    o = o with { Battle = battle };
                    break;
                case "--env":
                    var env = Value();
                    if (env is not ("0" or "1" or "2" or "3")) return (null, "--env needs an environment code from 0 to 3");
                    o = o with { Env = env };
                    break;
                case "--app-server":
                    if (!Uri.TryCreate(Value(), UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
                        return (null, "--app-server needs an http or https address");
                    o = o with { AppServer = server };
                    break;
                case "--app-server-key":
                    var key = Value();
                    if (string.IsNullOrWhiteSpace(key)) return (null, "--app-server-key needs a file");
                    o = o with { AppServerKey = key };
                    break;
                case "--join":
                    if (!Uri.TryCreate(Value(), UriKind.Absolute, out var joined) || joined.Scheme is not ("http" or "https"))
                        return (null, "--join needs the other program's app server address and its host key file");
                    var joinKey = Value();
                    if (string.IsNullOrWhiteSpace(joinKey)) return (null, "--join needs the other program's app server address and its host key file");
                    o = o with { AppServer = joined, AppServerKey = joinKey };
                    break;
                case "--content-root":
                    var root = Value();
                    if (string.IsNullOrWhiteSpace(root)) return (null, "--content-root needs a folder");
                    o = o with { ContentRoot = root };
                    break;
                case "--content-off":
                    o = o with { ContentOff = true };
                    break;
                case "--selftest":
                    var check = Value();
                    if (check is not ("api" or "scene")) return (null, "--selftest knows: api, scene");
                    o = o with { SelfTest = check };
                    break;
                case "--input":
                    var script = Value();
                    if (string.IsNullOrWhiteSpace(script)) return (null, "--input needs a script file");
                    o = o with { InputScript = script };
                    break;
                case "--shot-at":
                    if (Scripting.TimedShot.Parse(Value()) is not { } timed) return (null, "--shot-at needs N:FILE with a frame number from 1");
                    o = o with { ShotsAt = [.. o.ShotsAt, timed] };
                    break;
                case "--log":
                    var log = Value();
                    if (string.IsNullOrWhiteSpace(log)) return (null, "--log needs a file");
                    o = o with { LogFile = log };
                    break;
                default:
                    return (null, $"unknown option {a}");
            }
        }
        return (o, null);
    }
}
