using System.Collections;
using Kiva.Engine;
using ResManager = Logic.Resource.ResMgr;

namespace Logic.ResMgr;

/// <summary>
/// Downloads one file of an update into the temporary folder: a try fails on a transfer error, after 5 s
/// without progress, or when the bytes do not match the remote manifest's MD5; failed tries are made again one
/// second apart until the request's limit. Downloads are always checked against their MD5, whatever the
/// server's switch says.
/// </summary>
public sealed class ResLoader : Behaviour
{
    public const float ERR_TIMEOUT = 5.0f;

    private ResLoaderObj? _resObj;
    private int _reLoadNum;
    private EResLoaderState _state;
    private readonly ProgressWatch _watch = new(ERR_TIMEOUT);
    private Routine? _routine;
    private WebRequest? _request;

    public event Action<ResLoader>? startHandler;
    public event Action<ResLoader, float>? progressHandler;
    public event Action<ResLoader>? completeHandler;
    public event Action<ResLoader>? errorHandler;

    public ResLoaderObj? resObj { get => _resObj; set => _resObj = value; }
    public int reLoadNum => _reLoadNum;
    public EResLoaderState state => _state;

    /// <summary>A new value is reported; the same value for more than 5 s marks the try as failed.</summary>
    public float currentProgress
    {
        get => _watch.Value;
        set
        {
            if (_watch.Moved(value, out var stalled)) progressHandler?.Invoke(this, value);
            else if (stalled) _state = EResLoaderState.Error;
        }
    }

    public void Load()
    {
        if (_resObj is null) throw new InvalidOperationException("ResLoader:: you must set ResObj before Load");
        if (_state != EResLoaderState.READY) throw new InvalidOperationException("ResLoader:: is loading you can not reload it");
        _state = EResLoaderState.Loading;
        _reLoadNum++;
        _watch.Restart();
        StopRoutine(_routine);
        _routine = StartRoutine(Download(_resObj));
    }

    protected override void OnDestroy()
    {
        _resObj = null;
        startHandler = null;
        progressHandler = null;
        completeHandler = null;
        errorHandler = null;
        StopAllRoutines();
        Release();
    }

    private IEnumerator Download(ResLoaderObj res)
    {
        startHandler?.Invoke(this);
        _request = WebRequest.Get(res.fullPath);
        Debugger.Log("{0}", res.fullPath);
        // A transfer is looked at once per frame, from the frame after it began.
        yield return null;
        while (!_request.isDone && _state != EResLoaderState.Error)
        {
            currentProgress = _request.downloadProgress;
            yield return null;
        }
        if (_request.isDone && _request.error.Length > 0) _state = EResLoaderState.Error;
        var bytes = _request.bytes;
        Release();
        if (_state == EResLoaderState.Error)
        {
            Debugger.LogError("{0}加载失败", res.fullPath);
            if (!GiveUp()) yield return Retry("{0}加载失败…第{1}次尝试加载", res);
            yield break;
        }
        var entry = ResManager.Instance.remoteManifest?.assetDic.GetValueOrDefault(res.subPath);
        if (entry is null)
        {
            // Nothing to check the bytes against: the file cannot be installed, and another try would not change that.
            Debugger.LogError("{0}", "no manifest entry for the downloaded file " + res.subPath);
            Fail();
            yield break;
        }
        if (ResUtil.VerifyMD5(bytes, entry.md5))
        {
            ResUtil.Save2TempLocal(res.subPath + res.suffix, bytes);
            _state = EResLoaderState.Complete;
            currentProgress = 1;
            completeHandler?.Invoke(this);
            Destroy(this);
            yield break;
        }
        if (!GiveUp()) yield return Retry("{0}md5校验失败…第{1}次尝试加载", res);
    }

    private void Release()
    {
        _request?.Dispose();
        _request = null;
    }

    /// <summary>True (after raising the error) when the request's tries are spent.</summary>
    private bool GiveUp()
    {
        if (_resObj is null || _resObj.maxTryLoadNum == 0 || _reLoadNum < _resObj.maxTryLoadNum) return false;
        Fail();
        return true;
    }

    private void Fail()
    {
        _state = EResLoaderState.Error;
        errorHandler?.Invoke(this);
        Destroy(this);
    }

    private IEnumerator Retry(string message, ResLoaderObj res)
    {
        Debugger.LogError(message, res.ToString(), _reLoadNum);
        yield return new WaitForSeconds(1);
        _state = EResLoaderState.READY;
        Load();
    }
}
