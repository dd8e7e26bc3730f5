using Network;

namespace Kiva.TestSupport;

/// <summary>
/// Makes the calling thread the module's main thread for one step, as the program's one main thread always is:
/// after an await a test goes on on another thread, whose context is the test runner's, and whatever the module
/// captures as the main thread's context during the step (the battle scene does) would then run its work on the
/// runner's threads beside the engine. The thread's own context comes back afterwards, so the test's awaits still
/// resume through the runner.
/// </summary>
internal readonly struct ModuleThread : IDisposable
{
    private readonly SynchronizationContext? before;

    private ModuleThread(SynchronizationContext? before) => this.before = before;

    public static ModuleThread Enter()
    {
        var scope = new ModuleThread(SynchronizationContext.Current);
        OneThreadSynchronizationContext.Instance.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(OneThreadSynchronizationContext.Instance);
        return scope;
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(before);
}
