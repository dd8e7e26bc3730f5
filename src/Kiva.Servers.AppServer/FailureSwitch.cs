using System.Collections.Concurrent;
using System.Globalization;

namespace Kiva.Servers.AppServer;

/// <summary>How an endpoint misbehaves on purpose.</summary>
public enum FailureMode
{
    /// <summary>Answer normally.</summary>
    None,
    /// <summary>Answer with a failure code and message.</summary>
    Fail,
    /// <summary>Never answer: the request waits until the caller gives up or the server stops.</summary>
    Silent,
    /// <summary>Answer with HTTP status 500.</summary>
    HttpError,
}

/// <summary>One endpoint's misbehaviour; <see cref="Times"/> null means until cleared.</summary>
public sealed record FailureRule(int HttpId, FailureMode Mode, int? Times = null)
{
    /// <summary>Reads "20002", "20002:silent" or "20002:fail:3".</summary>
    public static FailureRule? Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length is < 1 or > 3) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        var mode = parts.Length >= 2 ? ModeNamed(parts[1]) : FailureMode.Fail;
        if (mode is null) return null;
        int? times = null;
        if (parts.Length == 3)
        {
            if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0) return null;
            times = n;
        }
        return new FailureRule(id, mode.Value, times);
    }

    /// <summary>The mode of that name, in any case; digits and lists of names name none.</summary>
    public static FailureMode? ModeNamed(string name) =>
        Enum.GetValues<FailureMode>().Where(m => string.Equals(m.ToString(), name, StringComparison.OrdinalIgnoreCase))
            .Select(m => (FailureMode?)m).FirstOrDefault();
}

/// <summary>Makes chosen endpoints fail or stay silent, so that callers' retry and reload paths can be seen.</summary>
public sealed class FailureSwitch
{
    private sealed class Entry(FailureMode mode, int? left)
    {
        public FailureMode Mode { get; } = mode;
        public int? Left { get; set; } = left;
    }

    private readonly ConcurrentDictionary<int, Entry> _rules = new();
    private readonly Lock _gate = new();

    public void Set(FailureRule rule)
    {
        if (rule.Mode == FailureMode.None) _rules.TryRemove(rule.HttpId, out _);
        else _rules[rule.HttpId] = new Entry(rule.Mode, rule.Times);
    }

    public void Clear() => _rules.Clear();

    /// <summary>Hears each call that the switch makes misbehave, with its endpoint and how, as the call comes in
    /// (on the request's thread): a caller can tell that a silent call has reached the server.</summary>
    public event Action<int, FailureMode>? Applied;

    /// <summary>The mode that applies to this call of the endpoint; a counted rule is used up by it.</summary>
    public FailureMode Take(int httpId)
    {
        if (!_rules.TryGetValue(httpId, out var entry)) return FailureMode.None;
        lock (_gate)
        {
            if (entry.Left is { } left)
            {
                if (left <= 0) return FailureMode.None;
                entry.Left = left - 1;
                if (left == 1) _rules.TryRemove(new KeyValuePair<int, Entry>(httpId, entry));
            }
        }
        Applied?.Invoke(httpId, entry.Mode);
        return entry.Mode;
    }
}
