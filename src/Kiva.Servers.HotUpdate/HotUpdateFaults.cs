namespace Kiva.Servers.HotUpdate;

/// <summary>What the server does wrong on purpose, so the update chain's fault handling can be seen and tested.</summary>
public enum HotUpdateFault
{
    /// <summary>Answers with the headers and then sends nothing until the client gives up.</summary>
    Stall,

    /// <summary>Answers HTTP 500.</summary>
    Fail,

    /// <summary>Sends the file with one byte changed, so its MD5 does not match.</summary>
    WrongBytes,

    /// <summary>Serves a version file whose lines have no ":".</summary>
    MalformedVersion,
}

/// <summary>One fault switched on for the requests whose path ends with <see cref="PathEnd"/> (all when empty), for the next <see cref="Times"/> of them (always when null).</summary>
public sealed record HotUpdateFaultRule(HotUpdateFault Fault, string PathEnd = "", int? Times = null)
{
    /// <summary>"stall", "fail:manifest.bin", "wrong-bytes:.ab:2", "malformed-version".</summary>
    public static HotUpdateFaultRule? Parse(string text)
    {
        var parts = text.Split(':');
        HotUpdateFault? fault = parts[0] switch
        {
            "stall" => HotUpdateFault.Stall,
            "fail" => HotUpdateFault.Fail,
            "wrong-bytes" => HotUpdateFault.WrongBytes,
            "malformed-version" => HotUpdateFault.MalformedVersion,
            _ => null,
        };
        if (fault is null || parts.Length > 3) return null;
        int? times = null;
        if (parts.Length == 3)
        {
            if (!int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1) return null;
            times = n;
        }
        return new HotUpdateFaultRule(fault.Value, parts.Length > 1 ? parts[1] : "", times);
    }
}

/// <summary>The faults switched on now; safe to change from any thread while the server runs.</summary>
public sealed class HotUpdateFaults
{
    private readonly object gate = new();
    private readonly List<(HotUpdateFaultRule Rule, int Left)> rules = new();

    public void Add(HotUpdateFaultRule rule)
    {
        lock (gate) rules.Add((rule, rule.Times ?? int.MaxValue));
    }

    public void Clear()
    {
        lock (gate) rules.Clear();
    }

    /// <summary>The fault for this request, if any; a rule with a count is used up by it.</summary>
    public HotUpdateFault? Take(string path)
    {
        lock (gate)
        {
            for (var i = 0; i < rules.Count; i++)
            {
                var (rule, left) = rules[i];
                if (!path.EndsWith(rule.PathEnd, StringComparison.Ordinal)) continue;
                if (rule.Fault == HotUpdateFault.MalformedVersion && !path.EndsWith("/version.txt", StringComparison.Ordinal)) continue;
                if (left == int.MaxValue) return rule.Fault;
                if (left <= 1) rules.RemoveAt(i);
                else rules[i] = (rule, left - 1);
                return rule.Fault;
            }
            return null;
        }
    }
}
