using Kiva.Engine;

namespace _Scripts.Logic.UI.KeyLog;

/// <summary>
/// The in-app log viewer's capture side: takes every entry of the engine log and hands it, on the main
/// thread, to the <see cref="ILogReporterReceiver"/>s on its object. Entries logged on other threads are
/// posted to the main thread and arrive in the next frame. Repeated entries are counted, as the viewer shows
/// them collapsed.
/// </summary>
public sealed class LogReporter : Behaviour
{
    /// <summary>Distinct entries remembered for counting; past this the counts start again.</summary>
    private const int MaxCounted = 1024;

    private readonly Dictionary<(LogType, string, string), int> counts = new();
    private GameEngine? engine;
    private int samples;
    private bool shown;

    /// <summary>Side of the viewer's open button, in pixels.</summary>
    public float ButtonSize { get; set; } = 32;

    /// <summary>Text the viewer shows beside the entries, to tell whose device it is.</summary>
    public string UserData { get; set; } = string.Empty;

    public bool IsShown => shown;

    protected override void OnEnable()
    {
        engine = GameObject.Engine;
        Log.MessageReceived += OnLogEntry;
    }

    protected override void OnDisable() => Log.MessageReceived -= OnLogEntry;

    protected override void Start()
    {
        foreach (var r in Receivers()) r.OnPrepare(this);
    }

    public void Show()
    {
        shown = true;
        foreach (var r in Receivers()) r.OnShowReporter();
    }

    public void Hide()
    {
        shown = false;
        foreach (var r in Receivers()) r.OnHideReporter();
    }

    private void OnLogEntry(LogEntry e)
    {
        var target = engine;
        if (target is null) return;
        if (target.IsMainThread) Deliver(e);
        else target.Post(() => Deliver(e));
    }

    private void Deliver(LogEntry e)
    {
        if (!IsAlive || !IsActiveAndEnabled) return;
        var type = e.Level switch
        {
            LogLevel.Error => LogType.Error,
            LogLevel.Assert => LogType.Assert,
            LogLevel.Warning => LogType.Warning,
            LogLevel.Exception => LogType.Exception,
            _ => LogType.Log,
        };
        var key = (type, e.Message, e.StackTrace);
        if (counts.Count >= MaxCounted && !counts.ContainsKey(key)) counts.Clear();
        counts[key] = counts.GetValueOrDefault(key) + 1;
        var entry = new KeyLogEntry { count = counts[key], logType = type, condition = e.Message, stacktrace = e.StackTrace, sampleId = samples++ };
        foreach (var r in Receivers()) r.HandleKeyLog(entry);
    }

    private ILogReporterReceiver[] Receivers() => GetComponents<ILogReporterReceiver>();
}
