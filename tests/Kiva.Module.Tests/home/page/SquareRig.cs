using System.Text.Json;
using Kiva.Engine;
using Kiva.Host.Bridge;
using Kiva.Module.Tests.battle;
using Kiva.TestSupport;
using Logic.UI.HomePage;

namespace Kiva.Module.Tests.home.page;

/// <summary>
/// The square opened through the host's view switch in the module inside its host, against a real app server
/// and the built content; the square list can be answered the scripted way instead.
/// </summary>
public sealed class SquareRig : IDisposable
{
    public const string SquarePath = "/kesh-plat/info/a3d/square";
    public const string ConfigPath = "/kesh-plat/info/a3d/config";

    public SquareRig() => App = new ModuleWithAppServer();

    public ModuleWithAppServer App { get; }
    public HostedModule Module => App.Module;
    public HomePageController Controller => HomePageController.Instance;

    /// <summary>Switches to view 50 and lets the page load until the host hears that loading ended.</summary>
    public void Open(bool untilShown = true)
    {
        Module.Host.Pushes.SwitchView(50);
        if (untilShown) Until(() => EndLoadings >= 1, "the square to show");
    }

    /// <summary>How often the module told the host that loading ended since it first asked for the square
    /// (the start-up's own preload tells it once before).</summary>
    public int EndLoadings
    {
        get
        {
            var seen = false;
            var count = 0;
            foreach (var message in Module.Logs.Messages(LogLevel.Info))
            {
                if (!message.StartsWith(SentPrefix, StringComparison.Ordinal)) continue;
                if (message.Contains(SquarePath, StringComparison.Ordinal)) seen = true;
                else if (seen && message.Contains("\"action\":\"game_end_loading\"", StringComparison.Ordinal)) count++;
            }
            return count;
        }
    }

    private const string SentPrefix = ">>>>>>>SendDataToPlatform>>>>>: ";

    /// <summary>Steps frames (letting host, relay and content answer) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, int frames = 600)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Module.Step();
            Module.Settle();
        }
        Assert.Fail("timed out waiting for " + what);
    }

    /// <summary>Steps single frames, letting the host answer between them, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, int frames = 300)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            Module.Step();
            Module.Host.WaitForReplies();
        }
        Assert.Fail("timed out waiting for " + what);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Module.Step();
            Module.Settle();
        }
    }

    /// <summary>The square bodies the module sent, oldest first, as "gender/update".</summary>
    public List<string> SquareRequests() => Module.Requests("network_mapi")
        .Where(d => d.GetProperty("url").GetString()!.EndsWith(SquarePath, StringComparison.Ordinal))
        .Select(d => string.Join("/", d.GetProperty("params").GetProperty("tags").EnumerateArray()
            .Select(t => t.GetProperty("value").GetString())))
        .ToList();

    public RolePropertySetting Avatar(string name) =>
        Controller.BackupRolePropertySettings.Single(r => r.GameObject.Name == name);

    /// <summary>Answers the square list with these entries from now on; other calls go to the app server.</summary>
    public void AnswerSquareWith(params object[] entries) =>
        AnswerPathWith(SquarePath, new { code = "8000", msg = "ok", result = new { data = entries } });

    /// <summary>Answers the app-server calls of one path with this reply from now on; other calls go to the app server.</summary>
    public void AnswerPathWith(string path, object reply)
    {
        var relay = Module.Host.Relay;
        Module.Host.Actions.AnswerWith("network_mapi", r =>
        {
            var url = r.DataText("url") ?? string.Empty;
            if (url.EndsWith(path, StringComparison.Ordinal)) return new HostReply("Net.Http.HttpResult", reply);
            JsonElement? body = r.Data.TryGetProperty("params", out var p) ? p : null;
            return new HostReply("Net.Http.HttpResult", relay.Forward(url, r.DataText("method"), body));
        });
    }

    /// <summary>Leaves the host's answer to one action out, as a host that never answers.</summary>
    public void NeverAnswer(string action) => Module.Host.Actions.AnswerWith(action, _ => throw new InvalidOperationException("no answer"));

    public void Dispose() => App.Dispose();
}
