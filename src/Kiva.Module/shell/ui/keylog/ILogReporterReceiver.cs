namespace _Scripts.Logic.UI.KeyLog;

/// <summary>A component beside a <see cref="LogReporter"/> that it hands its entries and its state changes to, on the main thread.</summary>
public interface ILogReporterReceiver
{
    void HandleKeyLog(KeyLogEntry entry);

    void OnPrepare(LogReporter reporter);

    void OnShowReporter();

    void OnHideReporter();
}
