using System.Text.Json;
using Kiva.Engine;
using Kiva.TestSupport;

namespace Kiva.Module.Tests.battle;

/// <summary>What the battle pages told the host, read back from the module's log of its requests.</summary>
public static class BattlePageLog
{
    private const string Prefix = ">>>>>>>SendDataToPlatform>>>>>: ";

    /// <summary>Every request of that action, oldest first.</summary>
    public static List<JsonElement> Requests(this HostedModule module, string action)
    {
        var found = new List<JsonElement>();
        foreach (var message in module.Logs.Messages(LogLevel.Info))
        {
            if (!message.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            using var doc = JsonDocument.Parse(message[Prefix.Length..]);
            if (doc.RootElement.GetProperty("action").GetString() == action) found.Add(doc.RootElement.GetProperty("data").Clone());
        }
        return found;
    }

    /// <summary>The tracking events of an element (or page view of a page id): their folded extra keys, oldest first.</summary>
    public static List<string> Tracked(this HostedModule module, string arg1) =>
        module.Requests("log_trackEvent")
            .Select(d => d.GetProperty("data"))
            .Where(d => d.GetProperty("arg1").GetString() == arg1)
            .Select(d => d.TryGetProperty("args", out var a) ? WithoutSource(a.GetString() ?? "") : "")
            .ToList();

    // The host's "source" goes with every event; the pages' own keys are what the tests look at.
    private static string WithoutSource(string args) =>
        string.Join(",", args.Split(',').Where(item => !item.StartsWith("source=", StringComparison.Ordinal)));

    /// <summary>The app-server calls of a path relayed so far.</summary>
    public static int Calls(this HostedModule module, string path) => module.Logged(LogLevel.Info, "======>mapi Post " + path);
}
