using System.Text.Json.Serialization;

namespace _Scripts.Logic.UI.KeyLog;

/// <summary>The kinds of log entry, numbered as the key-log file stores them.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>One captured log entry as the log reporter hands it on; also one element of the key-log file.</summary>
public sealed class KeyLogEntry
{
    [JsonPropertyOrder(0)]
    public int count { get; set; }

    [JsonPropertyOrder(1)]
    public LogType logType { get; set; }

    [JsonPropertyOrder(2)]
    public string condition { get; set; } = string.Empty;

    [JsonPropertyOrder(3)]
    public string stacktrace { get; set; } = string.Empty;

    [JsonPropertyOrder(4)]
    public int sampleId { get; set; }

    /// <summary>Errors, failed assertions and exceptions: the entries worth reporting.</summary>
    [JsonIgnore]
    public bool IsSerious => logType is LogType.Error or LogType.Assert or LogType.Exception;
}
