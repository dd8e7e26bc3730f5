namespace Kiva.Engine.Catalog;

/// <summary>
/// The handle of one content operation. Its slow part (downloads, file reads) runs off the main thread; the
/// result is made and <see cref="Completed"/> raised on the main thread, in a later frame, or at once inside
/// <see cref="WaitForCompletion"/>. A handler that throws is logged and the other handlers still run.
/// </summary>
public sealed class ContentOperation : CustomWait
{
    private readonly object gate = new();
    private Action<ContentOperation>? completed;
    private Task<Func<object?>>? work;
    private long totalBytes;
    private long downloadedBytes;
    private bool finishing;

    internal ContentOperation(string name) => Name = name;

    /// <summary>What a finisher gives when it completes the operation itself later.</summary>
    internal static readonly object Pending = new();

    /// <summary>What the operation does, for logs ("Load idle as AnimationClip").</summary>
    public string Name { get; }

    public OperationStatus Status { get; private set; }

    public bool IsDone => Status != OperationStatus.None;

    /// <summary>A routine that yields the operation waits until it is done.</summary>
    public override bool KeepWaiting => !IsDone;

    /// <summary>False once the operation has been released.</summary>
    public bool IsValid { get; internal set; } = true;

    /// <summary>The loaded object (or the operation's answer); null until it succeeded.</summary>
    public object? Result { get; private set; }

    /// <summary>Why it failed; usually a <see cref="ContentOperationException"/>.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>Raised once on the main thread when done; a handler added after that runs at once.</summary>
    public event Action<ContentOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                Raise(value);
                return;
            }
            completed += value;
        }
        remove => completed -= value;
    }

    public float PercentComplete => GetDownloadStatus().Percent;

    public DownloadStatus GetDownloadStatus() =>
        new(Interlocked.Read(ref totalBytes), Interlocked.Read(ref downloadedBytes), IsDone);

    /// <summary>Blocks the main thread until the operation is done and gives its result.</summary>
    public object? WaitForCompletion()
    {
        var running = work;
        if (!IsDone && running is not null)
        {
            try
            {
                running.Wait();
            }
            catch (AggregateException)
            {
                // The failure is taken from the task by Finish.
            }
            Finish();
        }
        return Result;
    }

    /// <summary>An operation that is already done with this result.</summary>
    public static ContentOperation FromResult(object? result, string name = "Completed")
    {
        var op = new ContentOperation(name);
        op.Succeed(result);
        return op;
    }

    /// <summary>An operation that already failed, with or without a reason.</summary>
    public static ContentOperation FromFailure(Exception? reason, string name = "Failed")
    {
        var op = new ContentOperation(name);
        op.Fail(reason);
        return op;
    }

    public override string ToString() => $"{Name} ({Status})";

    internal void Run(Task<Func<object?>> background) => work = background;

    internal void AddTotal(long bytes) => Interlocked.Add(ref totalBytes, bytes);

    internal void AddDownloaded(long bytes) => Interlocked.Add(ref downloadedBytes, bytes);

    /// <summary>Main thread: turns the finished background part into the result and raises the event.</summary>
    internal void Finish()
    {
        var running = work;
        if (IsDone || finishing || running is null || !running.IsCompleted) return;
        finishing = true;
        if (running.IsFaulted) Fail(Reason(running.Exception!.GetBaseException()));
        else if (running.IsCanceled) Fail(new ContentOperationException(Name + ": cancelled"));
        else
        {
            object? result;
            try
            {
                result = running.Result();
            }
            catch (Exception e)
            {
                Fail(Reason(e));
                return;
            }
            if (!ReferenceEquals(result, Pending)) Succeed(result);
        }
    }

    internal void Succeed(object? result) => Complete(OperationStatus.Succeeded, result, null);

    internal void Fail(Exception? reason) => Complete(OperationStatus.Failed, null, reason);

    private void Complete(OperationStatus status, object? result, Exception? reason)
    {
        lock (gate)
        {
            if (IsDone) return;
            Result = result;
            OperationException = reason;
            Status = status;
        }
        RaiseAll();
    }

    private static Exception Reason(Exception e) =>
        e as ContentOperationException ?? new ContentOperationException(e.Message, e);

    private void RaiseAll()
    {
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<ContentOperation>>()) Raise(h);
    }

    private void Raise(Action<ContentOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Error($"A completion handler of {Name} failed: {e.Message}");
            Log.Exception(e);
        }
    }
}
