/*
 * Runs one download as a routine polled once per frame, reports through callbacks and then
 * destroys itself. Start makes the first try, so url and the handlers must be set before it runs.
 * Load resets the state and the watch and starts Download, which calls Load again after a failed
 * try while tries remain. The currentProgress setter turns a stall into the Error state that ends
 * Download's loop.
 */
using System.Collections;
using Kiva.Engine;

namespace Logic.ResMgr;

/// <summary>
/// Downloads one plain file (the version file) and hands it over as a <see cref="FileObj"/>: a try fails on a
/// transfer error or after 10 s without progress; up to three tries, one second apart.
/// </summary>
public sealed class FileLoader : Behaviour
{
    public const float ERR_TIMEOUT = 10.0f;

    /// <summary>
    /// Tries begun so far, raised by Load: with a maximum of 3, failures at 1 and 2 are tried again
    /// and the failure at 3 calls errorHandler.
    /// </summary>
    private int _reLoadNum;
    private int _maxLoadNum = 3;
    private EResLoaderState _state;
    private readonly ProgressWatch _watch = new(ERR_TIMEOUT);
    private Routine? _routine;
    private WebRequest? _request;

    public Action<float>? progressHandler;
    public Action<FileObj>? completeHandler;
    public Action? errorHandler;

    public string url { get; set; } = string.Empty;
    public int maxLoadNum { get => _maxLoadNum; set => _maxLoadNum = value; }
    public EResLoaderState state => _state;

    public float currentProgress
    {
        get => _watch.Value;
        set
        {
            if (_watch.Moved(value, out var stalled)) progressHandler?.Invoke(value);
            else if (stalled) _state = EResLoaderState.Error;
        }
    }

    protected override void Start()
    {
        if (string.IsNullOrEmpty(url))
        {
            errorHandler?.Invoke();
            Destroy(this);
            return;
        }
        Load();
    }

    public void Load()
    {
        _state = EResLoaderState.READY;
        _reLoadNum++;
        _watch.Restart();
        // A retry gets here from inside Download, so the routine stopped is the caller's own,
        // which leaves by yield break straight after.
        StopRoutine(_routine);
        _routine = StartRoutine(Download());
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        Release();
    }

    private void Release()
    {
        _request?.Dispose();
        _request = null;
    }

    private IEnumerator Download()
    {
        _request = WebRequest.Get(url);
        Debugger.Log("{0}", url);
        // A transfer is looked at once per frame, from the frame after it began.
        yield return null;
        while (!_request.isDone && _state != EResLoaderState.Error)
        {
            currentProgress = _request.downloadProgress;
            yield return null;
        }
        if (_request.isDone && _request.error.Length > 0) _state = EResLoaderState.Error;
        // Taken before Release disposes the request; a stalled transfer is given up by the same
        // Release.
        var bytes = _request.bytes;
        Release();
        if (_state == EResLoaderState.Error)
        {
            Debugger.LogError("{0}加载失败", url);
            if (_reLoadNum < _maxLoadNum)
            {
                Debugger.LogError("{0}加载失败…第{1}次尝试加载", url, _reLoadNum);
                yield return new WaitForSeconds(1);
                _state = EResLoaderState.READY;
                Load();
                yield break;
            }
            errorHandler?.Invoke();
            Destroy(this);
            yield break;
        }
        var file = new FileObj(bytes ?? []);
        _state = EResLoaderState.Complete;
        // Goes through the setter, so progressHandler hears the final 1 before completeHandler
        // runs, unless 1 was already the last value reported.
        currentProgress = 1;
        completeHandler?.Invoke(file);
        Destroy(this);
    }
}
