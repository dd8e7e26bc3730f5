using System.Collections;
using Kiva.Engine;

namespace _Scripts.Logic.UI.KeyLog;

/// <summary>
/// Reports the module's errors, failed assertions and exceptions to the host ("game_log_tavish"), one entry
/// at a time and at most one every 15 s. Entries still waiting at shutdown go to the key-log file and are
/// sent, before the new run's own, after the next start. Sits beside the <see cref="LogReporter"/>, which
/// hands it every captured entry.
/// </summary>
public sealed class KeyLogReceiver : Behaviour, ILogReporterReceiver
{
    public const float SendInterval = 15f;
    public const int MaxContentLength = 1024;
    public const string SkippedMessage = "HTTP/1.1 404 Not Found";

    /// <summary>
    /// Diagnostic lines that are logged at error level but are no fault: they stay in the log and are not
    /// uploaded. The sorting-order helper writes one per renderer every time an order is set.
    /// </summary>
    private static readonly string[] NotUploadedPrefixes = ["sortingOrder::"];

    private readonly Queue<KeyLogEntry> _logMsgs = new();
    private LogReporter? _reporter;

    // Set while a report is being handed to the host: an error raised by that very step is not queued, or a
    // failing host link would feed the queue with its own failures.
    private bool sending;

    /// <summary>Not read.</summary>
    public bool showErrorUi = true;

    public string LogPath => KeyLogFile.Path;

    /// <summary>The entries waiting to be sent, oldest first.</summary>
    public IReadOnlyCollection<KeyLogEntry> Waiting => _logMsgs;

    protected override void Start()
    {
        _reporter = GetComponent<LogReporter>();
        // Leftovers first: the sender takes its first entry as soon as it begins.
        PreHandleKeyLogMsg();
        StartRoutine(SendLoop());
    }

    protected override void OnDestroy() => StoreKeyLogMsg();

    public void HandleKeyLog(KeyLogEntry entry)
    {
        if (sending || !entry.IsSerious || IsNotUploaded(entry.condition)) return;
        _logMsgs.Enqueue(entry);
    }

    public void OnPrepare(LogReporter reporter)
    {
        reporter.ButtonSize = Screen.Width >= 1000 ? 48 : 32;
        reporter.UserData = "Put user date here like his account to know which user is playing on this device";
    }

    public void OnShowReporter() { }

    public void OnHideReporter() { }

    /// <summary>Sends one entry, unless its message is a missing-file answer that is not worth reporting.</summary>
    public void SendKeyLog(KeyLogEntry entry)
    {
        if (entry.condition.Contains(SkippedMessage, StringComparison.Ordinal)) return;
        var content = entry.stacktrace.Length > MaxContentLength ? entry.stacktrace[..MaxContentLength] : entry.stacktrace;
        content = content.Replace("\n", string.Empty, StringComparison.Ordinal);
        Report("KivaLog: " + entry.condition, content, TypeName(entry.logType));
    }

    /// <summary>Writes the waiting entries to the key-log file (or removes it when none wait).</summary>
    public void StoreKeyLogMsg()
    {
        try
        {
            KeyLogFile.Write(LogPath, _logMsgs.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("key log file could not be written: " + e.Message);
        }
    }

    /// <summary>
    /// Loads what the last run left. Those entries are older than anything captured since this start, so they
    /// go in front of them. A file that cannot be read is reported once with its text and put aside.
    /// </summary>
    public void PreHandleKeyLogMsg()
    {
        var path = LogPath;
        var read = KeyLogFile.Read(path);
        if (!read.Exists) return;
        if (read.DamagedText is { } text)
        {
            var aside = KeyLogFile.PutAside(path);
            Log.Warning($"key log file {path} is damaged" + (aside is null ? " and was removed" : "; kept as " + aside));
            if (text.Length > 0) Report("KivaLog: invalid Log content", text, nameof(LogType.Error));
            return;
        }
        var captured = _logMsgs.ToArray();
        _logMsgs.Clear();
        foreach (var e in read.Entries) _logMsgs.Enqueue(e);
        foreach (var e in captured) _logMsgs.Enqueue(e);
    }

    private IEnumerator SendLoop()
    {
        var wait = new WaitForSeconds(SendInterval);
        while (true)
        {
            while (_logMsgs.Count == 0) yield return null;
            SendKeyLog(_logMsgs.Dequeue());
            yield return wait;
        }
    }

    private void Report(string reason, string content, string logType)
    {
        sending = true;
        try
        {
            CPManager.Instance.SendkeyLogToServer(reason, content, logType, null);
        }
        catch (Exception e)
        {
            // A failing send must not end the sender: the next entry is still due.
            Log.Exception(e);
        }
        finally
        {
            sending = false;
        }
    }

    private static bool IsNotUploaded(string condition)
    {
        foreach (var p in NotUploadedPrefixes)
            if (condition.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    private static string TypeName(LogType type) => Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
